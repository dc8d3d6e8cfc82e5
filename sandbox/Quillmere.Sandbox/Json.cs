using System.Text.Json;

namespace Quillmere.Sandbox;

/// <summary>How every document of the sandbox is written: camelCase keys, and the same bytes on every machine.</summary>
internal static class Json
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
    };

    public static byte[] ToBytes(object document) => JsonSerializer.SerializeToUtf8Bytes(document, Options);
}
