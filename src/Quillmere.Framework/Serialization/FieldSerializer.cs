using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Framework.Serialization;

/// <summary>
/// Stores an object's public fields and those marked <see cref="StoredAttribute"/> as JSON, in declaration order.
/// For objects that refer to each other, see <see cref="ObjectDocument"/>.
/// </summary>
public static class FieldSerializer
{
    public static string ToJson(object source)
    {
        // These are files, never part of a web page: text outside ASCII stays readable.
        var options = new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes, options))
            new FieldWriter().WriteFields(source).WriteTo(writer);
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    /// <summary>Overwrites the fields that <paramref name="json"/> names and leaves the others.</summary>
    /// <exception cref="InvalidDataException">The text is no JSON object, or a value does not fit its field.</exception>
    public static T Populate<T>(T target, string json) where T : class => new FieldReader().ReadInto(target, Parse(json));

    /// <summary>For text from outside: a new object with the fields that it names, or null if it does not fit.</summary>
    public static T? TryRead<T>(string? json) where T : class, new()
    {
        try
        {
            return Populate(new T(), json ?? "");
        }
        catch (Exception error) when (error is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Edits one stored field by its stored name, as an authoring tool would.</summary>
    public static T Set<T>(T target, string field, object? value) where T : class
    {
        var stored = Array.Find(StoredFields.Of(target.GetType()), candidate => candidate.Name == field)
            ?? throw new ArgumentException($"{target.GetType().Name} stores no field '{field}'.", nameof(field));
        stored.Info.SetValue(target, value);
        return target;
    }

    private static JsonObject Parse(string json)
    {
        try
        {
            var options = new JsonDocumentOptions { MaxDepth = FieldWriter.MaxDepth, AllowDuplicateProperties = false };
            return JsonNode.Parse(json, documentOptions: options) as JsonObject ?? throw new JsonException("It is not an object.");
        }
        // The second is the reader's answer to half a surrogate pair in a member's name.
        catch (Exception error) when (error is JsonException or InvalidOperationException)
        {
            throw new InvalidDataException($"The stored JSON cannot be read: {error.Message}", error);
        }
    }
}
