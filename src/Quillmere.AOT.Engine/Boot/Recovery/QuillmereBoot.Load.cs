using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Logging;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Platform.Bugly;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    public const int HotUpdatePackageLoadMaxAttempts = 2;
    public const int LastKnownGoodLoadMaxAttempts = 1;
    public const float HotUpdateRetryDelaySeconds = 0.5f;

    /// <summary>Loads the selected content. How far a failed load got decides between a stored set and a new process.</summary>
    private IEnumerable<Wait> InvokeHotUpdatePackageWithRecovery(
        IHotUpdateContext context, string packageManifestPath, IQuillLogger logger, HotUpdateLoadResult result)
    {
        var generation = activeBootSessionGeneration;
        var trust = ResolveRuntimeManifestTrust(packageManifestPath);
        yield return Wait.For(InvokeHotUpdatePackageWithRetry(
            context, packageManifestPath, "HotUpdate", HotUpdatePackageLoadMaxAttempts, logger, result, trust));

        if (IsSuperseded(generation) || result.Failure is StartupProcessRestartRequiredException)
            yield break;

        if (result.Succeeded)
        {
            lastKnownGoodPromotion = StartRoutine(PromoteLastKnownGoodIfBusinessReady(context, packageManifestPath, result));
        }
        else if (result.IsPastPointOfNoReturn)
        {
            logger.Warning("HotUpdate failed after irreversible runtime side effects started. Same-process last-known-good fallback is "
                + $"disabled to avoid metadata, assembly, static state, catalog, or startup task contamination: {result.Failure}");
            result.Failure = ProcessState.RequestRestart(StartupRestartReason.RuntimeLoadFailed, "hotupdate_load_failed");
        }
        else if (IsBoundToContent(context))
        {
            logger.Warning($"HotUpdate failed after binding content: {result.Failure}");
            result.Failure = ProcessState.RequestRestart(StartupRestartReason.ContentBoundFailure, "lkg_fallback_blocked");
        }
        else
        {
            yield return Wait.For(InvokeLastKnownGoodPackage(context, packageManifestPath, logger, result, result.Failure));
        }
    }

    /// <summary>
    /// Tries the load up to <paramref name="maxAttempts"/> times. It stops at a success, when the session is superseded, or at a
    /// failure that another attempt in this process could not mend; an early failure waits a moment of real time and tries again.
    /// </summary>
    private IEnumerable<Wait> InvokeHotUpdatePackageWithRetry(
        IHotUpdateContext context, string packageManifestPath, string label, int maxAttempts,
        IQuillLogger logger, HotUpdateLoadResult result, RuntimeManifestTrust runtimeManifestTrust)
    {
        var generation = activeBootSessionGeneration;
        for (var attempt = 1; attempt <= maxAttempts; attempt++)
        {
            if (IsSuperseded(generation))
                break;

            ReportLoadAttempt(context.Services, attempt, maxAttempts);
            yield return Wait.For(LoadOnce(context, packageManifestPath, label, result, runtimeManifestTrust));
            if (IsSuperseded(generation) || result.Failure is not { } failure)
                yield break;

            if (failure is StartupProcessRestartRequiredException || result.IsPastPointOfNoReturn)
            {
                logger.Warning($"{label} load failed after runtime side effects started on attempt {attempt}/{maxAttempts}. "
                    + $"Same-process retry is disabled: {failure.Message}");
                yield break;
            }

            if (attempt == maxAttempts)
                break;

            logger.Warning($"{label} load failed on attempt {attempt}/{maxAttempts}: {failure.Message}");
            yield return Wait.Seconds(HotUpdateRetryDelaySeconds);
        }

        result.Failure ??= new InvalidOperationException($"{label} load failed: {packageManifestPath}");
    }

    private static void ReportLoadAttempt(IServiceRegistry services, int attempt, int maxAttempts)
    {
        var (stage, message) = attempt == 1
            ? ("hotupdate.package", "Loading update")
            : ("hotupdate.package.retry", $"Retrying update ({attempt}/{maxAttempts})");
        ReportStartupProgress(services, stage, message, StartupProgress.Indeterminate);
    }

    private IEnumerable<Wait> LoadOnce(
        IHotUpdateContext context, string manifestPath, string label, HotUpdateLoadResult result, RuntimeManifestTrust trust)
    {
        result.DataMode = trust.ExpectedDataMode;
        result.CompatibleSetFingerprint = trust.ExpectedCompatibleSetFingerprint;

        var load = ProcessState.WaitForCompletionAsync(CreateLoader(context, manifestPath, result, trust).InvokeAsync(context));
        yield return Wait.For(load);
        if (TryGetTaskFailure(load, $"{label} load was canceled: {manifestPath}", out result.Failure))
            yield break;

        RecordMarker(context.Services, StartupMarkerCode.RuntimeManifestReady, "loaded", "");
        var startupTasks = WaitForStartupTasksAsync(context);
        yield return Wait.For(startupTasks);
        if (TryGetTaskFailure(startupTasks, "HotUpdate startup task was canceled.", out result.Failure))
            yield break;

        // A restart may have been requested since the tasks ended, and a success would take its dialog off the screen.
        if (ProcessState.RestartRequested.IsCompleted)
            result.Failure = ProcessState.RestartRequested.Result;
        else
            result.Succeed(manifestPath);
    }

    private ManifestHotUpdateRuntimeLoader CreateLoader(
        IHotUpdateContext context, string manifestPath, HotUpdateLoadResult result, RuntimeManifestTrust trust) => new(
        context.Services.Get<IByteLoader>(),
        manifestPath,
        trust.ExpectedSha256,
        onManifestLoaded: manifest =>
        {
            result.Learn(manifest, trust);
            BuglyCrashReportingHost.SetRuntimeContext(context.Services, manifest);
        },
        onRuntimeSideEffectStarted: () => result.RuntimeSideEffectsStarted = true,
        onBeforeHotUpdateEntryInvoke: () => result.HotUpdateEntryStarted = true,
        useLoadedEditorAssembly: false,
        trust.ExpectedDataMode,
        SessionCancellation,
        allowReuseLoadedRuntime: inProcessSessionResetMode,
        trust.RuntimeResourcesBase);

    private static Task WaitForStartupTasksAsync(IHotUpdateContext context) => ProcessState.WaitForCompletionAsync(
        context.Services.TryGet<IHotUpdateStartupTaskRegistry>(out var tasks) ? tasks.WaitForAllAsync() : Task.CompletedTask);

    private static bool IsBoundToContent(IHotUpdateContext context) => ProcessState.HasBoundContent || HasLoadedRemoteCatalogs(context);

    private static bool HasLoadedRemoteCatalogs(IHotUpdateContext context) =>
        context.Services.TryGet<IRemoteResourceCatalogLoader>(out var catalogs) && catalogs.HasLoadedRemoteCatalogs;
}
