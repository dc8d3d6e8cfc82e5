using System.IO.Compression;
using System.Text;
using Quillmere.Framework.Serialization;

namespace Quillmere.Framework.Assets;

/// <summary>Writes a bundle. Needs no running engine, and the same contents always give the same bytes.</summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, (byte[] Bytes, CompressionLevel Compression)> entries = new(StringComparer.Ordinal);

    /// <summary>Adds an image, or any other bytes, as they are.</summary>
    public BundleWriter AddBytes(string path, byte[] bytes)
    {
        entries.Add(path, (bytes, CompressionLevel.NoCompression));
        return this;
    }

    public BundleWriter AddText(string path, string text) => Add(path, AssetKind.Text, text);

    /// <param name="path">Ends in ".data".</param>
    public BundleWriter AddData(string path, StoredComponent data) => Add(path, AssetKind.Data, FieldSerializer.ToJson(data));

    /// <param name="path">Ends in ".template".</param>
    public BundleWriter AddTemplate(string path, ObjectDocument template) => template.Roots.Count == 1
        ? Add(path, AssetKind.Template, template.ToJson())
        : throw new ArgumentException("A template has exactly one top-level object.", nameof(template));

    /// <param name="path">Ends in ".scene"; the file name before that is the scene's name.</param>
    public BundleWriter AddScene(string path, ObjectDocument scene) => Add(path, AssetKind.Scene, scene.ToJson());

    public byte[] ToArray()
    {
        using var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, (content, compression)) in entries)
            {
                var entry = archive.CreateEntry(path, compression);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(content);
            }
        }

        return bytes.ToArray();
    }

    private BundleWriter Add(string path, AssetKind kind, string text)
    {
        if (AssetKinds.Of(path) != kind)
            throw new ArgumentException($"By its extension, '{path}' would be read as {AssetKinds.Of(path)}, not as {kind}.", nameof(path));

        entries.Add(path, (Encoding.UTF8.GetBytes(text), CompressionLevel.Optimal));
        return this;
    }
}
