namespace Quillmere.Framework;

// The engine neither draws nor simulates a world. These exist so that authored data has something to point at.

public sealed class TileMap : Component;

public sealed class FlatCollider : Component;

public sealed class WorldRenderer : Component;

/// <summary>Renderers that are sorted as one.</summary>
public sealed class DrawGroup : Component;
