using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

internal enum ValueKind
{
    Unsupported,
    Text,
    Primitive,
    Enumeration,
    List,
    Record,
    Reference,
    Json,
}

internal sealed record StoredField(string Name, FieldInfo Info);

/// <summary>Which fields of a type are stored, and in what form.</summary>
internal static class StoredFields
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Type[] Vectors = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion)];
    private static readonly Type[] Lists = [typeof(List<>), typeof(IReadOnlyList<>)];
    private static readonly ConcurrentDictionary<Type, StoredField[]> Known = new();

    /// <summary>In declaration order, a base class's first.</summary>
    public static StoredField[] Of(Type type) => Known.GetOrAdd(type, static type =>
    [
        .. type.BaseType is { } baseType ? Of(baseType) : [],
        .. type.GetFields(AnyInstance | BindingFlags.DeclaredOnly)
            .Where(IsStored)
            .OrderBy(field => field.MetadataToken)
            .Select(field => new StoredField(NameOf(field), field)),
    ]);

    public static ValueKind KindOf(Type type) => type switch
    {
        _ when Nullable.GetUnderlyingType(type) is { } underlying => KindOf(underlying),
        _ when type == typeof(string) => ValueKind.Text,
        _ when type == typeof(JsonObject) => ValueKind.Json,
        { IsEnum: true } => ValueKind.Enumeration,
        _ when Type.GetTypeCode(type) is TypeCode.Boolean or (>= TypeCode.SByte and <= TypeCode.Decimal) => ValueKind.Primitive,
        _ when IsReference(type) => ValueKind.Reference,
        _ when ElementTypeOf(type) is { } element => KindOf(element) == ValueKind.Unsupported ? ValueKind.Unsupported : ValueKind.List,
        _ when Vectors.Contains(type) || IsPlainRecord(type) => ValueKind.Record,
        _ => ValueKind.Unsupported,
    };

    public static Type? ElementTypeOf(Type type) =>
        type.IsSZArray ? type.GetElementType()
        : type.IsGenericType && Lists.Contains(type.GetGenericTypeDefinition()) ? type.GenericTypeArguments[0]
        : null;

    private static bool IsStored(FieldInfo field) =>
        (field.IsPublic || field.IsDefined(typeof(StoredAttribute)) || field.DeclaringType!.IsDefined(typeof(StoredAttribute)))
        && KindOf(field.FieldType) != ValueKind.Unsupported;

    // The field behind a property "MapId" is called "<MapId>k__BackingField"; it is stored as the "mapId" it stands for.
    private static string NameOf(FieldInfo field) =>
        field.Name.StartsWith('<') ? LowerFirst(field.Name[1..field.Name.IndexOf('>')])
        : Vectors.Contains(field.DeclaringType) ? LowerFirst(field.Name)
        : field.Name;

    private static string LowerFirst(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type.IsAssignableTo(typeof(Component)) || type.IsAssignableTo(typeof(Asset));

    private static bool IsPlainRecord(Type type) =>
        type.Namespace?.Split('.')[0] != nameof(System)
        && !type.IsAbstract
        && (type.IsValueType || type.GetConstructor(AnyInstance, Type.EmptyTypes) is not null);
}
