using System.Net;
using System.Text;

namespace Quillmere.Framework.Assets;

public sealed partial class AssetSystem
{
    private const int MaxCatalogBytes = 64 * 1024 * 1024;
    private const int MaxHashFileBytes = 1024;

    private readonly List<AssetLocator> locators = [];

    /// <summary>The loaded catalogs. Where several have a key, the earliest wins.</summary>
    public IReadOnlyList<AssetLocator> Locators => [.. locators];

    public void RemoveLocator(AssetLocator locator) => locators.Remove(locator);

    /// <summary>Loads the application's own "catalog.json" under <see cref="RuntimePath"/>, or an empty catalog if it has none.</summary>
    public AssetHandle<AssetLocator> Initialize() => Start(async handle =>
    {
        var id = RuntimePath + "/catalog.json";
        var catalog = await Task.Run(() => TryReadLocal(id) is { } bytes ? Catalog.Parse(bytes) : Catalog.Empty);
        return Install(id, catalog, handle);
    });

    /// <summary>Loads a catalog from bytes that the caller already holds, and has perhaps verified. Nothing is fetched.</summary>
    /// <param name="locatorId">Where the bytes came from; an update check looks there.</param>
    public AssetHandle<AssetLocator> LoadCatalog(string locatorId, byte[] bytes) => Start(async handle =>
        Install(locatorId, await Task.Run(() => Catalog.Parse(bytes)), handle));

    public AssetHandle<AssetLocator> LoadCatalog(string pathOrUrl) => Start(async handle =>
    {
        var bytes = await ReadAsync(pathOrUrl, MaxCatalogBytes, handle.Abandoned);
        return Install(pathOrUrl, await Task.Run(() => Catalog.Parse(bytes)), handle);
    });

    /// <summary>
    /// The ids of the remote catalogs whose ".hash" file names other bytes than were loaded. One without that file has no update.
    /// </summary>
    public AssetHandle<IReadOnlyList<string>> CheckForCatalogUpdates() => Start<IReadOnlyList<string>>(async handle =>
    {
        var outdated = new List<string>();
        foreach (var locator in locators.FindAll(locator => AssetPaths.IsRemote(locator.Id)))
        {
            if (await ReadPublishedHashAsync(locator.Id, handle.Abandoned) is { } hash
                && !hash.Equals(locator.Catalog.Sha256, StringComparison.OrdinalIgnoreCase))
                outdated.Add(locator.Id);
        }

        return outdated;
    });

    /// <summary>Fetches loaded catalogs again and replaces all of them, or on any failure none.</summary>
    /// <param name="vet">Sees each replacement's locator id and bytes first, and throws to refuse it.</param>
    public AssetHandle<IReadOnlyList<AssetLocator>> UpdateCatalogs(IEnumerable<string> locatorIds, Action<string, byte[]>? vet = null) =>
        Start<IReadOnlyList<AssetLocator>>(async handle =>
        {
            var replacements = new Dictionary<AssetLocator, Catalog>();
            foreach (var id in locatorIds.ToArray())
            {
                var locator = FindLocator(id) ?? throw new InvalidOperationException($"No catalog is loaded from '{id}'.");
                var bytes = await ReadAsync(id, MaxCatalogBytes, handle.Abandoned);
                vet?.Invoke(id, bytes);
                replacements[locator] = await Task.Run(() => Catalog.Parse(bytes));
            }

            handle.Abandoned.ThrowIfCancellationRequested();
            foreach (var (locator, catalog) in replacements)
                locator.Catalog = catalog;
            return [.. replacements.Keys];
        });

    /// <summary>The locations under a key that are of <paramref name="type"/>, or of any type for null. An unknown key has none.</summary>
    public AssetHandle<IReadOnlyList<AssetLocation>> Locate(string key, Type? type) =>
        Start(_ => Task.FromResult<IReadOnlyList<AssetLocation>>(Find(key, type)));

    /// <summary>The locations under any of the keys, each once.</summary>
    public AssetHandle<IReadOnlyList<AssetLocation>> Locate(IEnumerable<string> keys) =>
        Start(_ => Task.FromResult<IReadOnlyList<AssetLocation>>([.. keys.SelectMany(key => Find(key, type: null)).Distinct()]));

    private List<AssetLocation> Find(string key, Type? type) =>
        [.. locators.SelectMany(locator => locator.Catalog[key]).Where(location => type?.IsAssignableFrom(location.Type) ?? true)];

    private AssetLocator? FindLocator(string id) => locators.Find(locator => locator.Id == id);

    private AssetLocator Install(string id, Catalog catalog, AssetHandle handle)
    {
        handle.Abandoned.ThrowIfCancellationRequested();
        if (FindLocator(id) is { } loaded)
        {
            loaded.Catalog = catalog;
            return loaded;
        }

        locators.Add(new AssetLocator(id, catalog));
        return locators[^1];
    }

    // The query is left behind: it carries the digest of the old catalog, under which a cache may hold the old hash for ever.
    private async Task<string?> ReadPublishedHashAsync(string catalogUrl, CancellationToken ct)
    {
        try
        {
            var hashUrl = Path.ChangeExtension(new Uri(catalogUrl).GetLeftPart(UriPartial.Path), ".hash");
            return Encoding.UTF8.GetString(await ReadAsync(hashUrl, MaxHashFileBytes, ct)).TrimStart('\uFEFF').Trim();
        }
        catch (HttpRequestException error) when (error.StatusCode == HttpStatusCode.NotFound)
        {
            return null;
        }
    }

    private Task<byte[]> ReadAsync(string id, int maxBytes, CancellationToken ct) => Task.Run(async () =>
    {
        if (!AssetPaths.IsRemote(id))
            return TryReadLocal(ExpandPlaceholder(id)) ?? throw new FileNotFoundException($"There is no '{id}'.");

        using var bytes = new MemoryStream();
        await downloader.GetAsync(id, maxBytes, bytes.Write, ct);
        return bytes.ToArray();
    }, ct);

    private byte[]? TryReadLocal(string id)
    {
        using var file = files.TryOpen(id);
        if (file is null)
            return null;

        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }
}
