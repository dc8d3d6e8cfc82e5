using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Quillmere.AOT.HotUpdate;

/// <summary>Reads the documents that a release pipeline writes: UTF-8, with or without a byte-order mark.</summary>
internal static class ContentJson
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>Null when the document is empty or the JSON null.</summary>
    /// <exception cref="JsonException">The document is malformed, or a value has the wrong type.</exception>
    public static T? Read<T>(ReadOnlySpan<byte> bytes, JsonTypeInfo<T> shape) where T : class => Parse(bytes, shape, emptyIsNull: true);

    /// <summary>As <see cref="Read"/>, but an empty document fails as the JSON reader itself fails it.</summary>
    /// <exception cref="JsonException">The document is empty or malformed, or a value has the wrong type.</exception>
    public static T? ReadNonEmpty<T>(ReadOnlySpan<byte> bytes, JsonTypeInfo<T> shape) where T : class =>
        Parse(bytes, shape, emptyIsNull: false);

    private static T? Parse<T>(ReadOnlySpan<byte> bytes, JsonTypeInfo<T> shape, bool emptyIsNull) where T : class
    {
        while (bytes.StartsWith(ByteOrderMark))
            bytes = bytes[ByteOrderMark.Length..];

        // Read in place, which costs the document's size once more at most. Only a document that is not plain UTF-8 JSON goes the long
        // way through text, where broken sequences become replacement characters and any Unicode white space counts as empty.
        if (bytes.IndexOfAnyExcept(" \t\r\n"u8) is var start && start < 0)
            return emptyIsNull ? null : JsonSerializer.Deserialize(bytes, shape);
        if (bytes[start] < 0x80 && Utf8.IsValid(bytes))
            return JsonSerializer.Deserialize(bytes, shape);

        var text = Encoding.UTF8.GetString(bytes).AsSpan().TrimStart('\uFEFF');
        return text.IsWhiteSpace() && emptyIsNull ? null : JsonSerializer.Deserialize(text, shape);
    }

    /// <summary>As <see cref="Read"/>, and null, too, when the document is well-formed JSON whose value is not an object.</summary>
    /// <exception cref="JsonException">The document is malformed, or a value of the object has the wrong type.</exception>
    public static T? ReadObject<T>(ReadOnlySpan<byte> bytes, JsonTypeInfo<T> shape) where T : class
    {
        try
        {
            return Read(bytes, shape);
        }
        catch (JsonException) when (IsWellFormedOtherThanObject(bytes))
        {
            return null;
        }
    }

    private static bool IsWellFormedOtherThanObject(ReadOnlySpan<byte> bytes)
    {
        while (bytes.StartsWith(ByteOrderMark))
            bytes = bytes[ByteOrderMark.Length..];

        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType == JsonTokenType.StartObject)
                return false;

            // The reader throws on anything malformed, and on a second value after the first.
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
