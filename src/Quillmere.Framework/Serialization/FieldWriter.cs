/*
 * Turns stored fields into a JSON tree by recursion: WriteFields walks an object's fields, Write
 * picks a form for each value, and lists and nested records lead back into them. A reference ends
 * the recursion, because it is written as an id or an asset path and not as contents.
 * ObjectDocument.Capture passes an id table that it has filled beforehand; FieldSerializer passes
 * none, so there a reference to a live scene object or component throws.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

/// <summary>Turns stored fields into JSON.</summary>
/// <param name="ids">The objects and components of the document being written.</param>
internal sealed class FieldWriter(IReadOnlyDictionary<object, int>? ids = null)
{
    public const int MaxDepth = 256;

    private int depth;

    public JsonObject WriteFields(object source) => WriteFields(source, source.GetType());

    /// <summary>
    /// Strings and JSON objects are enumerable too; the list case must leave them out, or they
    /// would be split into characters and pairs.
    /// </summary>
    public JsonNode? Write(object? value) => value switch
    {
        null => null,
        StoredObject stored => References.ToId(stored.Id),
        StoredComponent stored => References.ToId(stored.Id),
        AssetReference reference => reference.ToJson(),
        IEnumerable items and not (string or JsonObject) => new JsonArray([.. items.Cast<object?>().Select(Write)]),
        _ => Write(value, value.GetType()),
    };

    /// <summary>
    /// Goes by the declared type, as FieldReader does, so a record is written with the fields of
    /// its declared type even if the value is of a subclass.
    /// </summary>
    private JsonNode? Write(object? value, Type type) => value is null ? null : StoredFields.KindOf(type) switch
    {
        ValueKind.Text => JsonValue.Create((string)value),
        ValueKind.Primitive => WritePrimitive(value),
        ValueKind.Enumeration => JsonNode.Parse(((Enum)value).ToString("D")),
        ValueKind.List => WriteList((IEnumerable)value, StoredFields.ElementTypeOf(type)!),
        ValueKind.Record => WriteFields(value, Nullable.GetUnderlyingType(type) ?? type),
        ValueKind.Reference => WriteReference(value),
        ValueKind.Json => ((JsonObject)value).DeepClone(),
        _ => throw new NotSupportedException($"A {type} cannot be stored."),
    };

    private JsonObject WriteFields(object source, Type type)
    {
        // Only records count, so 128 may be nested and the next one throws. A record inside a list
        // takes two JSON levels, which is why the limit is half of what FieldSerializer.Parse
        // accepts.
        if (++depth > MaxDepth / 2)
            throw new InvalidOperationException($"A {type.Name} is nested too deeply to be stored; does it contain itself?");

        var fields = new JsonObject();
        foreach (var (name, info) in StoredFields.Of(type))
            fields.Add(name, Write(info.GetValue(source), info.FieldType));
        depth--;
        return fields;
    }

    private JsonArray WriteList(IEnumerable items, Type elementType) =>
        new([.. items.Cast<object?>().Select(item => Write(item, elementType))]);

    private static JsonNode? WritePrimitive(object value)
    {
        if (value is bool flag)
            return JsonValue.Create(flag);

        // JSON has no numbers for these three.
        var text = Convert.ToString(value, CultureInfo.InvariantCulture)!;
        return text is "NaN" or "Infinity" or "-Infinity" ? JsonValue.Create(text) : JsonNode.Parse(text);
    }

    /// <summary>
    /// The order of cases matters: a destroyed target becomes null before its path or id is
    /// considered, and a resource path wins over a bundle path.
    /// </summary>
    private JsonObject? WriteReference(object target) => target switch
    {
        SceneObject { IsAlive: false } or Component { IsAlive: false } or Asset { IsAlive: false } => null,
        Asset { ResourcePath: { } path } => AssetReference.BuiltIn(path).ToJson(),
        Asset { BundlePath: { } path } => AssetReference.Bundled(path).ToJson(),
        Asset asset => throw new InvalidOperationException($"The {asset.GetType().Name} '{asset.Name}' has no path to be referred to by."),
        _ when ids is not null && ids.TryGetValue(target, out var id) => References.ToId(id),
        _ => throw new InvalidOperationException($"A reference to '{target}' leads out of what is being stored."),
    };
}
