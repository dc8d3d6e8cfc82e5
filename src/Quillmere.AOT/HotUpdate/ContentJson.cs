using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillmere.AOT.HotUpdate;

/// <summary>Reads the documents that a release pipeline writes: UTF-8, with or without a byte-order mark.</summary>
internal static class ContentJson
{
    /// <summary>Null when the document is empty or the JSON null.</summary>
    /// <exception cref="JsonException">The document is malformed, or a value has the wrong type.</exception>
    public static T? Read<T>(ReadOnlySpan<byte> bytes, JsonTypeInfo<T> shape) where T : class
    {
        var text = Encoding.UTF8.GetString(bytes).AsSpan().TrimStart('\uFEFF');
        return text.IsWhiteSpace() ? null : JsonSerializer.Deserialize(text, shape);
    }
}
