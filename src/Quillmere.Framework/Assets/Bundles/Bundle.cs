using System.IO.Compression;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;

namespace Quillmere.Framework.Assets;

/// <summary>A bundle that handles hold, with the assets loaded from it. They live until it is closed.</summary>
internal sealed class Bundle(AssetLocation location) : IDisposable
{
    // Entries are loaded whole, and a few kilobytes of zip can unpack to gigabytes.
    private const int MaxEntryBytes = 256 * 1024 * 1024;
    private const int BytesPerPixel = 4;

    private readonly Lock reading = new();
    private readonly Dictionary<string, Asset> assets = [];
    private ZipArchive? archive;
    private HashSet<string>? paths;

    public AssetLocation Location => location;

    public int Holders { get; set; }

    public bool IsOpen => paths is not null;

    public bool Contains(string path) => paths!.Contains(path);

    public Asset? FindLoaded(string path) => assets.GetValueOrDefault(path) is { IsAlive: true } asset ? asset : null;

    public void Keep(string path, Asset asset) => assets[path] = asset;

    /// <summary>For a worker thread.</summary>
    public void Open(Func<Stream> openStream)
    {
        lock (reading)
        {
            if (IsOpen)
                return;

            var stream = openStream();
            try
            {
                archive = new ZipArchive(stream);
                paths = [.. archive.Entries.Select(entry => entry.FullName)];
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }
    }

    /// <summary>For a worker thread: an entry, decoded as far as can be done without the engine.</summary>
    public object Read(string path)
    {
        var bytes = Unpack(path);
        return AssetKinds.Of(path) switch
        {
            AssetKind.Image => DecodeImage(path, bytes),
            AssetKind.Data => StoredComponent.Parse(TextOf(bytes)),
            AssetKind.Template or AssetKind.Scene => ObjectDocument.Parse(TextOf(bytes)),
            _ => new TextAsset(TextOf(bytes)),
        };
    }

    public void Dispose()
    {
        foreach (var asset in assets.Values)
            asset.Destroy();
        lock (reading)
            archive?.Dispose();
    }

    private byte[] Unpack(string path)
    {
        lock (reading)
        {
            var entry = archive!.GetEntry(path)!;
            if (entry.Length > MaxEntryBytes)
                throw new InvalidDataException($"'{path}' is too large to load: {entry.Length} bytes.");

            var bytes = new byte[entry.Length];
            using var content = entry.Open();
            content.ReadExactly(bytes);
            return bytes;
        }
    }

    private static Sprite DecodeImage(string path, byte[] bytes) => Sprite.Decode(bytes) switch
    {
        null => throw new InvalidDataException($"'{path}' is not an image."),
        { Size: var size } when size.X * size.Y * BytesPerPixel > MaxEntryBytes =>
            throw new InvalidDataException($"'{path}' is too large to load: {size.X} x {size.Y} pixels."),
        var sprite => sprite,
    };

    private static string TextOf(byte[] bytes) => new StreamReader(new MemoryStream(bytes)).ReadToEnd();
}
