using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

/// <summary>Sets stored fields from JSON. What it creates is decided by the fields' declared types, never by the JSON.</summary>
/// <param name="findBundled">Finds an asset by its path in a bundle.</param>
/// <param name="targets">The objects and components of the document being read.</param>
internal sealed class FieldReader(Func<string, Asset?>? findBundled = null, IReadOnlyDictionary<int, object>? targets = null)
{
    /// <summary>A field that the JSON lacks keeps its value; one that the type lacks is ignored.</summary>
    public T ReadInto<T>(T target, JsonObject fields) where T : notnull
    {
        foreach (var (name, info) in StoredFields.Of(target.GetType()))
        {
            try
            {
                if (fields.TryGetPropertyValue(name, out var node))
                    info.SetValue(target, Read(node, info.FieldType, info.GetValue(target)));
            }
            catch (Exception error) when (error is FormatException or OverflowException or InvalidOperationException)
            {
                throw new InvalidDataException($"The stored value of {target.GetType().Name}.{name} does not fit: {error.Message}", error);
            }
        }

        return target;
    }

    private object? Read(JsonNode? node, Type declared, object? current)
    {
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        if (node is null)
            return declared.IsValueType && type == declared ? throw new FormatException("It cannot be null.") : null;

        return StoredFields.KindOf(type) switch
        {
            ValueKind.Text => node.GetValue<string>(),
            ValueKind.Primitive => ReadPrimitive(node, type),
            ValueKind.Enumeration => Enum.ToObject(type, ReadPrimitive(node, Enum.GetUnderlyingType(type))),
            ValueKind.List => ReadList(node.AsArray(), type),
            ValueKind.Record => ReadInto(StartingPoint(type, current), node.AsObject()),
            ValueKind.Reference => ReadReference(node.AsObject(), type),
            _ => node.AsObject(),
        };
    }

    // A struct's default is a copy and safe to build on; a class's might be shared.
    private static object StartingPoint(Type type, object? current) =>
        type.IsValueType && current is not null ? current : Activator.CreateInstance(type, nonPublic: true)!;

    private static object ReadPrimitive(JsonNode node, Type type) =>
        Convert.ChangeType(node.AsValue().ToString(), type, CultureInfo.InvariantCulture);

    private object ReadList(JsonArray nodes, Type type)
    {
        var elementType = StoredFields.ElementTypeOf(type)!;
        var items = Array.CreateInstance(elementType, nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
            items.SetValue(Read(nodes[i], elementType, current: null), i);
        return type.IsArray ? items : Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), [items])!;
    }

    private object ReadReference(JsonObject reference, Type type)
    {
        var target = reference.SingleOrDefault() switch
        {
            (References.IdKey, { } id) => targets?.GetValueOrDefault((int)ReadPrimitive(id, typeof(int))),
            (References.BuiltInKey, { } path) => Engine.Current.Resources.Load<Asset>(path.GetValue<string>()),
            (References.BundledKey, { } path) => findBundled?.Invoke(path.GetValue<string>()),
            _ => null,
        };
        return type.IsInstanceOfType(target) ? target : throw new FormatException($"{reference.ToJsonString()} names no {type.Name}.");
    }
}
