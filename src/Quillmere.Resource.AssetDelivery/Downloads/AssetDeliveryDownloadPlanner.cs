using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using static Quillmere.AOT.Services.AssetDeliveryDownloadPlanStatus;
using static Quillmere.Resource.AssetDeliveryRemoteResourceCatalogLoader;

namespace Quillmere.Resource;

/// <summary>Decides whether a required set is on the device, and how many bytes it still needs. It never downloads.</summary>
public sealed class AssetDeliveryDownloadPlanner : IAssetDeliveryDownloadPlanner
{
    private const string NotCached =
        "required Addressables dependencies are not cached; AOT download scheduler is required before entering scene";

    public async Task<AssetDeliveryDownloadPlan> CreateRequiredPlanAsync(
        HotUpdateManifest manifest, AssetDeliveryRequiredSetRequest? request)
    {
        request ??= AssetDeliveryRequiredSetRequest.P1MergeEntry();
        var (setId, keys) = (request.RequiredSetId, NormalizeRequests(request.ResolveKeysOrLabels(manifest)));
        if (IsEditorSimulationManifest(manifest)) return Plan(Ready, "editor-simulation");
        if (PreflightCatalogs(manifest) is []) return Plan(MissingCatalog, NoCatalogEntry);

        AssetDeliveryCatalogReadiness.EnsureReady("Addressables required download planning");
        var files = RequiredSetFiles.ResolveRequiredManifestFiles(manifest, setId);
        if (files is [])
            return Plan(MissingRequiredManifestFiles, $"runtime manifest has no required Addressables bundle files for set {setId}");
        if (RequiredSetFiles.ValidateRequiredManifestFiles(files) is { } defect) return Plan(Failed, defect, files);

        var bytes = await GetDownloadSizeAsync(manifest, keys);
        return bytes > 0 ? Plan(RequiresScheduler, NotCached, files, bytes) : Plan(Ready, "", files);

        AssetDeliveryDownloadPlan Plan(
            AssetDeliveryDownloadPlanStatus status, string reason, IEnumerable<HotUpdateManifestFile>? files = null, long bytes = 0) =>
            new(setId, keys, bytes, files, status, reason);
    }

    public async Task<long> GetDownloadSizeAsync(HotUpdateManifest manifest, IEnumerable<string>? keysOrLabels)
    {
        var keys = NormalizeRequests(keysOrLabels);
        if (keys is []) return 0;

        RequireCatalogPreflight(manifest);
        AssetDeliveryCatalogReadiness.EnsureReady("Addressables download size planning");
        await AssetDeliveryRuntime.InitializeAsync("Addressables initialization failed before download size planning.");
        await PackagedBundleRouting.VerifyDependenciesAsync(keys);

        var size = await Engine.Current.Assets.GetDownloadSize(keys).FinishAndReleaseAsync();
        return Math.Max(0, size.ResultOrThrow("Addressables download size planning failed for the required request set."));
    }

    public async Task DownloadDependenciesAsync(HotUpdateManifest manifest, IEnumerable<string>? keysOrLabels)
    {
        if (NormalizeRequests(keysOrLabels) is []) return;

        RequireCatalogPreflight(manifest);
        AssetDeliveryCatalogReadiness.EnsureReady("Addressables dependency download");
        await Task.Yield();
        throw new InvalidOperationException(
            "Addressables dependency downloads must be scheduled through the AOT download scheduler and host download profile. "
            + "Direct dependency download is disabled in the planner.");
    }

    private static string[] NormalizeRequests(IEnumerable<string?>? keys) =>
        [.. (keys ?? []).Select(key => key?.Trim() ?? "").Where(key => key is not "").Distinct().Order(StringComparer.Ordinal)];

    private static void RequireCatalogPreflight(HotUpdateManifest manifest)
    {
        if (PreflightCatalogs(manifest) is [])
            throw new InvalidOperationException($"Addressables download planning failed: {NoCatalogEntry}.");
    }
}
