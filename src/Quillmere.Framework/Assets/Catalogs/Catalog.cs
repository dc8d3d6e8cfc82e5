using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmere.Framework.Assets;

/// <summary>The locations of one catalog by key.</summary>
internal sealed class Catalog
{
    private readonly Dictionary<string, List<AssetLocation>> locationsByKey = new(StringComparer.Ordinal);

    private Catalog(string sha256) => Sha256 = sha256;

    public static Catalog Empty { get; } = new("");

    public string Sha256 { get; }

    public IReadOnlyList<AssetLocation> this[string key] => locationsByKey.GetValueOrDefault(key) ?? [];

    /// <exception cref="InvalidDataException">The bytes are not a well-formed catalog.</exception>
    public static Catalog Parse(byte[] bytes)
    {
        var document = ReadDocument(bytes);
        var catalog = new Catalog(BundleDigest.Of(bytes).Sha256);
        var bundles = catalog.AddBundles(document);
        catalog.AddAssets(document, bundles);
        return catalog;
    }

    private static CatalogDocument ReadDocument(byte[] bytes)
    {
        try
        {
            var json = bytes.AsSpan(bytes.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);
            var document = JsonSerializer.Deserialize(json, CatalogJson.Default.CatalogDocument);
            return document?.Format == CatalogDocument.CurrentFormat ? document : throw Malformed("its format is unknown");
        }
        catch (JsonException error)
        {
            throw Malformed(error.Message);
        }
    }

    private Dictionary<string, AssetLocation> AddBundles(CatalogDocument document)
    {
        var bundles = new Dictionary<string, AssetLocation>(StringComparer.Ordinal);
        foreach (var entry in document.Bundles)
        {
            if (entry is null || !BundleDigest.IsWellFormed(entry.Size, entry.Sha256))
                throw Malformed($"bundle '{entry?.Name}' has no size or SHA-256");

            var location = new AssetLocation(InternalIdAt(document, entry.Id), "", new BundleDigest(entry.Size, entry.Sha256));
            if (!bundles.TryAdd(entry.Name, location))
                throw Malformed($"bundle '{entry.Name}' is listed twice");
            Index(location, entry.Keys);
        }

        foreach (var entry in document.Bundles)
            bundles[entry.Name].Dependencies = [.. entry.Dependencies.Select(name => BundleNamed(bundles, name))];
        return bundles;
    }

    private void AddAssets(CatalogDocument document, Dictionary<string, AssetLocation> bundles)
    {
        foreach (var entry in document.Assets)
        {
            if (entry is null)
                throw Malformed("an asset is null");

            var bundle = BundleNamed(bundles, entry.Bundle);
            Index(new AssetLocation(InternalIdAt(document, entry.Id), entry.Type) { Dependencies = [bundle] }, entry.Keys);
        }
    }

    private void Index(AssetLocation location, List<string> keys)
    {
        foreach (var key in keys.Distinct())
        {
            if (!locationsByKey.TryGetValue(key ?? throw Malformed("a key is null"), out var locations))
                locationsByKey[key] = locations = [];
            locations.Add(location);
        }
    }

    private static AssetLocation BundleNamed(Dictionary<string, AssetLocation> bundles, string? name) =>
        bundles.GetValueOrDefault(name ?? "") ?? throw Malformed($"it has no bundle '{name}'");

    // "2#rest" stands for the third prefix followed by "rest".
    private static string InternalIdAt(CatalogDocument document, int index)
    {
        var id = document.InternalIds.ElementAtOrDefault(index) ?? throw Malformed($"it has no internal id {index}");
        var separator = id.LastIndexOf('#');
        if (separator < 0 || document.InternalIdPrefixes.Count == 0)
            return id;

        return int.TryParse(id.AsSpan(0, separator), NumberStyles.None, CultureInfo.InvariantCulture, out var prefixIndex)
            && document.InternalIdPrefixes.ElementAtOrDefault(prefixIndex) is { Length: > 0 } prefix
                ? prefix + id[(separator + 1)..]
                : throw Malformed($"the internal id '{id}' names no prefix");
    }

    private static InvalidDataException Malformed(string reason) => new($"The catalog cannot be read: {reason}");
}
