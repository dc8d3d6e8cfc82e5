using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Launcher.Tests.Content;

/// <summary>A small content with the manifest entry and the package index entry that describe it.</summary>
internal sealed record SampleFile(string Id, byte[] Bytes, string Type = "assembly")
{
    public SampleFile(string id, string type = "assembly") : this(id, Encoding.UTF8.GetBytes($"the content of {id}"), type) { }

    public string Sha256 => HashUtility.ComputeSha256(Bytes);

    public HotUpdateManifestFile Entry => new() { id = Id, type = Type, sha256 = Sha256, sizeBytes = Bytes.Length, required = true };

    /// <summary>The right length and the wrong content.</summary>
    public byte[] Damaged => [.. Bytes.Select(value => (byte)~value)];

    public string PackedPath => $"files/{Sha256}" + Type switch { "bundle" => ".bundle", "catalog" => ".json", _ => ".bytes" };

    public JsonNode IndexEntry =>
        JsonSerializer.SerializeToNode(new { id = Id, type = Type, sha256 = Sha256, relativePath = PackedPath, sizeBytes = Bytes.Length })!;

    public static JsonObject IndexOf(params SampleFile[] files) => new()
    {
        ["formatVersion"] = "quillmere-embedded-content/v1",
        ["platform"] = "Android",
        ["mode"] = "startup",
        ["packageContentId"] = new string('A', 64),
        ["files"] = new JsonArray([.. files.Select(file => file.IndexEntry)]),
    };

    /// <summary>Writes an application package with this index, if any, and these entries below its content folder.</summary>
    public static void WritePackage(string path, string? index, params (string Path, byte[] Bytes)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in index is null ? entries : [("content-index.json", Encoding.UTF8.GetBytes(index)), .. entries])
        {
            // Stored, as a release packs them.
            using var entry = zip.CreateEntry("assets/QuillmereContent/" + name, CompressionLevel.NoCompression).Open();
            entry.Write(bytes);
        }
    }
}
