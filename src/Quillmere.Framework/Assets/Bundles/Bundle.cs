using System.IO.Compression;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;

namespace Quillmere.Framework.Assets;

/// <summary>A bundle that handles hold, with the assets loaded from it. They live until it is closed.</summary>
internal sealed class Bundle(AssetLocation location) : IDisposable
{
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
        using var bytes = new MemoryStream();
        lock (reading)
        {
            using var content = archive!.GetEntry(path)!.Open();
            content.CopyTo(bytes);
        }

        bytes.Position = 0;
        return AssetKinds.Of(path) switch
        {
            AssetKind.Image => Sprite.Decode(bytes.ToArray()) ?? throw new InvalidDataException($"'{path}' is not an image."),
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

    private static string TextOf(Stream bytes) => new StreamReader(bytes).ReadToEnd();
}
