namespace Quillmere.Framework;

/// <summary>Stores a non-public field with its scene, template or data asset. Public fields are stored without it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;
