using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>
/// Loads the catalogs that the runtime manifest names, and only those, into the engine's asset system. One serves the whole process.
/// </summary>
public sealed partial class AssetDeliveryRemoteResourceCatalogLoader(
    IByteLoader byteLoader, IPackagedContentSource? packagedContent = null, StartupProcessState? processState = null)
    : IRemoteResourceCatalogLoader
{
    private const string DynamicLocatorId = "DynamicResourceLocator";

    private readonly HashSet<string> loadedCatalogUrls = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<AssetLocator> exactCatalogLocators = [];
    private readonly IByteLoader byteLoader = byteLoader ?? throw new ArgumentNullException(nameof(byteLoader));
    private readonly StartupProcessState processState = processState ?? StartupProcessState.Shared;

    public bool HasLoadedRemoteCatalogs => loadedCatalogUrls.Count > 0;

    private static AssetSystem Assets => Engine.Current.Assets;

    public async Task LoadCatalogsAsync(HotUpdateManifest manifest)
    {
        processState.RequireCompatibleContent(manifest);
        var catalogs = PreflightCatalogs(manifest, GetWebGlPageAbsoluteUrl());
        if (catalogs is [])
        {
            if (!IsEditorSimulationManifest(manifest)) throw EntryChecks.Failure($"{NoCatalogEntry}.");

            AssetDeliveryCatalogReadiness.MarkReady("editor-simulation");
            return;
        }

        // Verified before anything is bound: until then, a bad catalog still leaves room to fall back to other content.
        var verified = await VerifyNewCatalogsAsync(catalogs, manifest);
        await BindContentAsync(manifest);

        var inherited = Assets.Locators;
        foreach (var catalog in verified) await LoadCatalogAsync(catalog);
        processState.ThrowIfRestartRequested();
        RemoveSupersededResourceLocators(inherited);
        AssetDeliveryCatalogReadiness.MarkReady("runtime-manifest-catalog");
    }

    private async Task BindContentAsync(HotUpdateManifest manifest)
    {
        processState.BindContent(manifest);
        AssetDeliveryRuntime.BindExactContentRoot(manifest.remoteResourceRoot, GetWebGlPageAbsoluteUrl());
        await AssetDeliveryRuntime.InitializeAsync("Addressables initialization failed before loading remote catalogs.");
        processState.ThrowIfRestartRequested();

        await PackagedBundleRouting.BindAsync(manifest, packagedContent);
        processState.ThrowIfRestartRequested();
        Assets.ExpectedBundle = new ManifestBundleDigests(manifest).Find;
    }

    // The asset system is handed the verified bytes. Left to fetch the URL itself, it could be given different ones.
    private async Task LoadCatalogAsync(VerifiedCatalog catalog)
    {
        processState.ThrowIfRestartRequested();
        var load = await Assets.LoadCatalog(catalog.LocatorId, catalog.Bytes).FinishAndReleaseAsync();
        var locator = load.ResultOrThrow($"Addressables remote catalog load failed: {catalog.Url}")
            ?? throw new InvalidOperationException($"Addressables remote catalog load returned no resource locator: {catalog.Url}");
        exactCatalogLocators.Add(locator);
        loadedCatalogUrls.Add(catalog.Url);
    }

    private void RemoveSupersededResourceLocators(IEnumerable<AssetLocator> inherited)
    {
        foreach (var locator in inherited.Except(exactCatalogLocators).Where(locator => locator.Id != DynamicLocatorId))
            Assets.RemoveLocator(locator);
    }
}
