using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.AOT.HotUpdate;

/// <summary>The one reader and writer of runtime manifest documents.</summary>
internal static partial class HotUpdateManifestJson
{
    /// <summary>
    /// Reads a document and stamps the manifest with the digest of exactly these bytes. Null when the document is empty, or holds a value
    /// that is not an object, such as the JSON null.
    /// </summary>
    /// <exception cref="JsonException">The document is malformed, or a value has the wrong type.</exception>
    public static HotUpdateManifest? Read(byte[]? bytes)
    {
        bytes ??= [];
        return Read(bytes, HashUtility.ComputeSha256(bytes));
    }

    /// <summary>As <see cref="Read(byte[])"/>, for a caller that has just computed the digest of exactly these bytes.</summary>
    public static HotUpdateManifest? Read(byte[] bytes, string sha256)
    {
        var manifest = ContentJson.ReadObject(bytes, Context.Default.HotUpdateManifest);
        manifest?.runtimeManifestSha256 = sha256;
        return manifest;
    }

    /// <summary>Indented UTF-8 without a byte-order mark.</summary>
    public static byte[] Write(HotUpdateManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        return JsonSerializer.SerializeToUtf8Bytes(manifest, Context.Default.HotUpdateManifest);
    }

    /// <summary>A deep copy. It was read from no document, so its digest is empty.</summary>
    public static HotUpdateManifest Copy(HotUpdateManifest manifest) =>
        JsonSerializer.Deserialize(Write(manifest), Context.Default.HotUpdateManifest)!;

    [JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, NewLine = "\n")]
    [JsonSerializable(typeof(HotUpdateManifest))]
    private sealed partial class Context : JsonSerializerContext;
}
