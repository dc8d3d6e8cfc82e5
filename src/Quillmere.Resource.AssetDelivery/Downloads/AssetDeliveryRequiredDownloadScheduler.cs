/*
 * Turns a download plan into a completed download or an exception. DownloadRequiredAsync returns
 * at once for a plan that can already be entered. Otherwise it checks the manifest's catalogs and
 * the URL of each required file, makes sure that the catalogs are ready, initializes the runtime
 * and only then asks the asset system for the keys. DownloadAsync polls that operation to its end
 * and feeds RequiredDownloadProgress on the way.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using static Quillmere.Resource.AssetDeliveryRemoteResourceCatalogLoader;

namespace Quillmere.Resource;

/// <summary>Downloads what a plan found missing. A result always means that the set can be entered; anything else is a failure.</summary>
public sealed class AssetDeliveryRequiredDownloadScheduler : IAssetDeliveryDownloadScheduler
{
    private const int DefaultMaxConcurrentResourceRequests = 6;

    private readonly IServiceRegistry? services;
    private readonly int maxConcurrentResourceRequests;

    public AssetDeliveryRequiredDownloadScheduler()
        : this(services: null, DefaultMaxConcurrentResourceRequests)
    {
    }

    /// <param name="services">Where the progress reporter and the progress sink are looked for.</param>
    /// <param name="maxConcurrentResourceRequests">From the first download on, it limits every request of the asset system.</param>
    public AssetDeliveryRequiredDownloadScheduler(IServiceRegistry? services, int maxConcurrentResourceRequests)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxConcurrentResourceRequests);
        this.services = services;
        this.maxConcurrentResourceRequests = maxConcurrentResourceRequests;
    }

    public async Task<AssetDeliveryRequiredDownloadResult> DownloadRequiredAsync(HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(plan);
        // Nothing is missing here, so the catalogs, the runtime and the request limit stay
        // untouched.
        if (plan.CanEnterScene) return Success(manifest, plan, plan.KeysOrLabels);
        // A plan that can neither be entered nor be scheduled has failed earlier, so its own
        // status and reason go into the message.
        if (!plan.RequiresScheduler)
            throw new InvalidOperationException($"Addressables required download is not schedulable: {plan.Status} {plan.FailureReason}");

        if (PreflightCatalogs(manifest) is []) throw Failure($"{NoCatalogEntry}.");

        // Checking a thousand files takes longer than a frame.
        await Task.Run(() => PreflightRequiredManifestFiles(manifest, plan));
        // An exception from the preflight comes out of the await above, so a manifest that fails
        // it never gets as far as the runtime.
        AssetDeliveryCatalogReadiness.EnsureReady("Addressables required dependency download");
        await AssetDeliveryRuntime.InitializeAsync("Addressables initialization failed before required dependency download.");

        Engine.Current.Assets.MaxConcurrentRequests = maxConcurrentResourceRequests;
        // An empty key list falls back to the keys of the P1 merge entry. The result then carries
        // these keys, while the set id remains the plan's own.
        var keys = plan.KeysOrLabels is [] ? AssetDeliveryRequiredSetRequest.P1MergeEntry().KeysOrLabels : plan.KeysOrLabels;
        // With an estimate of 0 the download still runs, but the launch does not move on to its
        // download stage.
        if (plan.EstimatedBytes > 0) StartupLaunchStages.Current?.Reach(LaunchStage.Download);
        await DownloadAsync(keys, plan.RequiredSetId);
        return Success(manifest, plan, keys);
    }

    private static void PreflightRequiredManifestFiles(HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan)
    {
        // An empty list would pass the loop below without a single check, so it counts as a
        // failure.
        if (plan.RequiredManifestFiles is []) throw Failure("plan has no required manifest files.");

        foreach (var file in plan.RequiredManifestFiles)
        {
            if (file is null) throw Failure("plan contains a null required manifest file.");
            if (string.IsNullOrWhiteSpace(PreflightRequiredManifestFileUrl(manifest, file, GetWebGlPageAbsoluteUrl())))
                throw Failure($"required file has no trusted URL or path: {file.ResolveEntryId()}");
        }
    }

    private async Task DownloadAsync(IReadOnlyList<string> keys, string setId)
    {
        var download = Engine.Current.Assets.Download(keys);
        try
        {
            var progress = new RequiredDownloadProgress(services, Engine.Current.Clock);
            progress.Report(download.Progress);
            // Yielding between two polls gives the thread back, so that the wait does not block
            // it.
            while (!download.IsDone)
            {
                progress.ReportIfDue(download.Progress);
                await Task.Yield();
            }

            // The last change may have come within the reporting interval and been held back, so
            // the final figure goes out unconditionally, and before a failed download throws.
            progress.Report(download.Progress);
            download.ResultOrThrow($"Addressables required dependency download failed for set '{setId}'.");
        }
        finally
        {
            // Comes after ResultOrThrow, which still needs the operation, and also runs when
            // reporting or the download throws.
            download.Release();
        }
    }

    private static AssetDeliveryRequiredDownloadResult Success(
        HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan, IEnumerable<string> keys) =>
        new(plan.RequiredSetId, keys, manifest.manifestId, manifest.runtimeManifestSha256,
            requiredManifestPreflightSucceeded: true, dependencyDownloadSucceeded: true);

    private static InvalidOperationException Failure(string detail) => new($"Addressables required download failed: {detail}");
}
