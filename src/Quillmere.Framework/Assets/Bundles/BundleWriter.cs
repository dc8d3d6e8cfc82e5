using System.IO.Compression;
using System.Text;
using Quillmere.Framework.Serialization;

namespace Quillmere.Framework.Assets;

/// <summary>Writes a bundle. Needs no running engine, and the same contents always give the same bytes.</summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Adds an image, or any other bytes, as they are.</summary>
    public BundleWriter AddBytes(string path, byte[] bytes) => AddBytes(path, stream => stream.Write(bytes));

    /// <summary>Adds bytes that are produced while the bundle is written, and so need not fit in memory.</summary>
    public BundleWriter AddBytes(string path, Action<Stream> write)
    {
        entries.Add(path, new Entry(write, CompressionLevel.NoCompression));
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
        WriteTo(bytes);
        return bytes.ToArray();
    }

    public void WriteTo(Stream destination)
    {
        using var archive = new ZipArchive(destination, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (path, (write, compression)) in entries)
        {
            var entry = archive.CreateEntry(path, compression);
            entry.LastWriteTime = FixedTime;
            using var stream = entry.Open();
            write(stream);
        }
    }

    private BundleWriter Add(string path, AssetKind kind, string text)
    {
        if (AssetKinds.Of(path) != kind)
            throw new ArgumentException($"By its extension, '{path}' would be read as {AssetKinds.Of(path)}, not as {kind}.", nameof(path));

        entries.Add(path, new Entry(stream => stream.Write(Encoding.UTF8.GetBytes(text)), CompressionLevel.Optimal));
        return this;
    }

    private sealed record Entry(Action<Stream> Write, CompressionLevel Compression);
}
