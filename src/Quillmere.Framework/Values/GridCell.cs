namespace Quillmere.Framework;

[Stored]
public readonly record struct GridCell(int X, int Y);

/// <summary>A block of cells from its lowest corner.</summary>
[Stored]
public readonly record struct GridRect(int X, int Y, int Width, int Height);
