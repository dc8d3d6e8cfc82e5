/*
 * Plans the required resource set of a manifest and downloads it, accepting only a result that
 * matches the manifest's id and digest and the set's id. PlanAsync answers from the registered
 * result if that covers the same keys, and otherwise asks the planner. DownloadAsync carries out
 * the plan and registers its result, which a later PlanAsync then finds.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Content;

/// <summary>Has the resource layer plan and download the assets of the home scene, once per boot session and manifest.</summary>
internal sealed class RequiredResourceSet(IServiceRegistry services)
{
    public async Task<AssetDeliveryDownloadPlan> PlanAsync(HotUpdateManifest manifest, CancellationToken cancellationToken)
    {
        // Runs before the session check, so the catalogs are loaded even when the set needs no new
        // plan.
        await services.Get<IRemoteResourceCatalogLoader>().LoadCatalogsAsync(manifest);
        cancellationToken.ThrowIfCancellationRequested();

        var request = AssetDeliveryRequiredSetRequest.P1HomeEntry();
        var keys = request.ResolveKeysOrLabels(manifest);
        if (WasDownloadedInThisSession(manifest, request.RequiredSetId, keys))
            return new(request.RequiredSetId, keys, 0, [], AssetDeliveryDownloadPlanStatus.Ready, "verified-current-session");

        var plan = await services.Get<IAssetDeliveryDownloadPlanner>().CreateRequiredPlanAsync(manifest, request);
        // Two plans are usable: one that needs no download and one that the scheduler has to carry
        // out. Anything else, null included, ends the preparation.
        return plan is { CanEnterScene: true } or { RequiresScheduler: true }
            ? plan
            : throw new InvalidOperationException($"startup_resource_plan_failed: {plan?.FailureReason}");
    }

    public async Task<AssetDeliveryRequiredDownloadResult> DownloadAsync(
        HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan, CancellationToken cancellationToken)
    {
        // The scheduler is not given the token, so a cancellation is noticed only before and after
        // its download.
        cancellationToken.ThrowIfCancellationRequested();
        // The result made up for an empty download passes through the same check as a real one.
        var result = plan.CanEnterScene
            ? NothingToDownload(manifest, plan)
            : await services.Get<IAssetDeliveryDownloadScheduler>().DownloadRequiredAsync(manifest, plan);
        cancellationToken.ThrowIfCancellationRequested();

        if (!Proves(result, manifest, plan.RequiredSetId))
            throw new InvalidOperationException("startup_resource_download_unverified");

        // Registered at once, so that a retry after a failed file download does not plan the set again.
        services.Register(result);
        return result;
    }

    /// <summary>
    /// The order of keys does not matter, but repeats do: "b, a" equals "a, b", while "a, a"
    /// differs from "a". Without a well-formed manifest digest the set is planned anew.
    /// </summary>
    private bool WasDownloadedInThisSession(HotUpdateManifest manifest, string setId, IReadOnlyList<string> keys) =>
        services.TryGet(out AssetDeliveryRequiredDownloadResult? earlier)
        && HashUtility.IsSha256(manifest.runtimeManifestSha256)
        && Proves(earlier, manifest, setId)
        && earlier.KeysOrLabels.Order(StringComparer.Ordinal).SequenceEqual(keys.Order(StringComparer.Ordinal));

    private static AssetDeliveryRequiredDownloadResult NothingToDownload(HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan) =>
        new(plan.RequiredSetId, plan.KeysOrLabels, manifest.manifestId, manifest.runtimeManifestSha256,
            requiredManifestPreflightSucceeded: true, dependencyDownloadSucceeded: true);

    private static bool Proves(AssetDeliveryRequiredDownloadResult? result, HotUpdateManifest manifest, string setId) =>
        result is { CanEnterCurrentSession: true }
        && result.ManifestId == manifest.manifestId
        && HashUtility.DigestsMatch(result.RuntimeManifestSha256, manifest.runtimeManifestSha256)
        && result.RequiredSetId == setId;
}
