namespace Quillmere.Framework;

/// <summary>
/// Stores a non-public field with its scene, template or data asset. Public fields are stored without it, and on a struct it
/// stands for every field. The field behind a property <c>[field: Stored] MapId</c> is stored as "mapId".
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Struct)]
public sealed class StoredAttribute : Attribute;
