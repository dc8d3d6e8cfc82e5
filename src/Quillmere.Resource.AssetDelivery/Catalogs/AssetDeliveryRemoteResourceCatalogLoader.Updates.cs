using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryRemoteResourceCatalogLoader
{
    public async Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(HotUpdateManifest manifest) =>
        [.. (await FindOutdatedCatalogsAsync(manifest)).Keys];

    /// <summary>A replacement is held to the manifest's size and digest like a first load. One that fails replaces nothing.</summary>
    public async Task<IReadOnlyList<string>> UpdateCatalogsAsync(HotUpdateManifest manifest)
    {
        var outdated = await FindOutdatedCatalogsAsync(manifest);
        processState.ThrowIfRestartRequested();
        if (outdated.Count == 0) return [];

        var update = Assets.UpdateCatalogs(outdated.Keys, vet: (id, bytes) => VetReplacement(outdated[id], bytes));
        await FinishUnlessRestartingAsync(update, "Addressables catalog update failed.");
        return [.. outdated.Keys];
    }

    private static void VetReplacement(CatalogPreflightEntry catalog, byte[] bytes)
    {
        try
        {
            VerifyCatalogBytes(catalog, bytes);
        }
        catch (InvalidOperationException)
        {
            Log.Warning($"[Quillmere.Addressables] Catalog {catalog.EntryId} has changed, but the running manifest vouches for other "
                + "bytes: catalog updates arrive with a new runtime manifest.");
            throw;
        }
    }

    /// <summary>By the asset system's id, in order.</summary>
    private async Task<SortedList<string, CatalogPreflightEntry>> FindOutdatedCatalogsAsync(HotUpdateManifest manifest)
    {
        processState.RequireCompatibleContent(manifest);
        var catalogs = RequirePreflightedCatalogsForManualUpdate(manifest);
        var outdated = new SortedList<string, CatalogPreflightEntry>(StringComparer.Ordinal);
        if (catalogs is []) return outdated;

        await AssetDeliveryRuntime.InitializeAsync("Addressables initialization failed before checking catalog updates.");
        processState.ThrowIfRestartRequested();

        var ids = await FinishUnlessRestartingAsync(Assets.CheckForCatalogUpdates(), "Addressables catalog update check failed.");
        foreach (var id in ids ?? []) outdated[id] = RequireDeclaredCatalog(id, catalogs);
        return outdated;
    }

    private static IReadOnlyList<CatalogPreflightEntry> RequirePreflightedCatalogsForManualUpdate(HotUpdateManifest manifest)
    {
        var catalogs = PreflightCatalogs(manifest);
        return catalogs is not [] || IsEditorSimulationManifest(manifest)
            ? catalogs
            : throw new InvalidOperationException($"Addressables catalog update check failed: {NoCatalogEntry}.");
    }

    private static CatalogPreflightEntry RequireDeclaredCatalog(string id, IEnumerable<CatalogPreflightEntry> catalogs) =>
        catalogs.FirstOrDefault(catalog => new[] { catalog.EntryId, catalog.Url }.Contains(id, StringComparer.OrdinalIgnoreCase))
        ?? throw new InvalidOperationException(
            $"Addressables catalog update check returned a catalog id not declared by the Quillmere runtime manifest: {id}");

    private async Task<T?> FinishUnlessRestartingAsync<T>(AssetHandle<T> operation, string failureMessage)
    {
        await operation.FinishAndReleaseAsync();
        processState.ThrowIfRestartRequested();
        return operation.ResultOrThrow(failureMessage);
    }
}
