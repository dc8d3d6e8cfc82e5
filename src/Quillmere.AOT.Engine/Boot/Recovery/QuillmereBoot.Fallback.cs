using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Logging;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Platform;

namespace Quillmere.AOT.Boot;

// The last-known-good set serves only when it is the very set that the backend announced and that could not be fetched.
public sealed partial class QuillmereBoot
{
    private IEnumerable<Wait> InvokeLastKnownGoodPackage(
        IHotUpdateContext context, string primaryManifestPath, IQuillLogger logger, HotUpdateLoadResult result, Exception? primaryFailure)
    {
        var generation = activeBootSessionGeneration;
        result.Failure = primaryFailure;

        LastKnownGoodSelection? selection = null;
        yield return Wait.For(ResolveLastKnownGoodSelection(context, result, resolved => selection = resolved));
        if (selection is null || IsSuperseded(generation))
            yield break;
        if (!ShouldLoadPackageManifest(selection.SlotId) || IsSamePath(selection.SlotId, primaryManifestPath))
            yield break;

        // Recorded before loading: a crash inside the load must still count as an attempt.
        var allowed = false;
        yield return Wait.For(RecordLastKnownGoodBootAttempt(context, selection, answer => allowed = answer));
        if (!allowed || IsSuperseded(generation))
            yield break;

        logger.Warning($"HotUpdate manifest load failed. Trying last-known-good manifest: {selection.SlotId}");
        AotLoadingStatusView.SetGlobalStatus(UpdateText.Get("start.prepare"));
        var fallback = new HotUpdateLoadResult();
        var trust = RuntimeManifestTrust.Empty with { ExpectedSha256 = selection.RuntimeManifestHash };
        yield return Wait.For(InvokeHotUpdatePackageWithRetry(
            context, selection.SlotId, "Last-known-good HotUpdate", LastKnownGoodLoadMaxAttempts, logger, fallback, trust));
        if (IsSuperseded(generation))
            yield break;

        if (fallback.Succeeded)
            yield return Wait.For(PromoteLastKnownGoodIfBusinessReady(context, selection.SlotId, fallback));
        ReportFallback(fallback, result, primaryFailure);
    }

    // A restart is passed on unwrapped, or the session would take it for an ordinary failure.
    private static void ReportFallback(HotUpdateLoadResult fallback, HotUpdateLoadResult result, Exception? primaryFailure)
    {
        if (fallback.Failure is StartupProcessRestartRequiredException)
            result.Failure = fallback.Failure;
        else if (ProcessState.RestartRequested.IsCompleted)
            result.Failure = ProcessState.RestartRequested.Result;
        else if (fallback.Succeeded)
            result.Succeed(fallback.ManifestPath);
        else
            result.Failure = BothFailed(primaryFailure, fallback.Failure);
    }

    private static AggregateException BothFailed(Exception? primary, Exception? fallback) => new AggregateException(
        "HotUpdate primary manifest and last-known-good manifest both failed.",
        primary ?? new InvalidOperationException("Primary HotUpdate manifest failed."),
        fallback ?? new InvalidOperationException("Last-known-good HotUpdate manifest failed.")).Flatten();

    /// <summary>Calls <paramref name="onResolved"/> once, with null when no stored set fits.</summary>
    internal static IEnumerable<Wait> ResolveLastKnownGoodSelection(
        IHotUpdateContext? context, HotUpdateLoadResult? primaryResult, Action<LastKnownGoodSelection?> onResolved)
    {
        if (context is null || primaryResult is null
            || BuildSelectionRequest(context.Services, primaryResult) is not { } request
            || !context.Services.TryGet<ILastKnownGoodStore>(out var store))
        {
            onResolved(null);
            yield break;
        }

        var select = store.SelectAsync(request, CancellationToken.None);
        yield return Wait.For(select);
        if (select is not { IsCompletedSuccessfully: true } || select.Result is not { Status: LkgSelectionStatus.SelectedFallback } slot
            || string.IsNullOrWhiteSpace(slot.SelectedSlotId))
        {
            onResolved(null);
            yield break;
        }

        RecordMarker(context.Services, StartupMarkerCode.LastKnownGoodSelected, slot.RecoveryReasonCode, "");
        onResolved(
            new LastKnownGoodSelection(slot.SelectedSlotId, slot.RuntimeManifestId, slot.RuntimeManifestHash, slot.RecoveryReasonCode));
    }

    private static LkgSelectionRequest? BuildSelectionRequest(IServiceRegistry services, HotUpdateLoadResult primary)
    {
        var namesOneSet = HashUtility.IsSha256(primary.CompatibleSetFingerprint)
            || IsExactRuntimeContentRequest(primary.RuntimeContentRequest);
        if (!namesOneSet || ResolveLastKnownGoodCompatibility(primary) is not { } compatibility)
            return null;

        var version = services.TryGet<BackendRuntimeConfig>(out var backend) && backend.ClientVersion.Length > 0
            ? backend.ClientVersion
            : Engine.Current.App.Version;
        return new LkgSelectionRequest(
            RequestedRuntimeManifestId: "", RequestedRuntimeManifestHash: "", ClientVersion: version, AotVersion: version,
            compatibility.DataMode, primary.CompatibleSetFingerprint, primary.RuntimeContentRequest);
    }

    private static LastKnownGoodCompatibilityRequest? ResolveLastKnownGoodCompatibility(HotUpdateLoadResult? primaryResult) =>
        string.IsNullOrWhiteSpace(primaryResult?.DataMode) ? null : new LastKnownGoodCompatibilityRequest(primaryResult.DataMode);

    internal static IEnumerable<Wait> RecordLastKnownGoodBootAttempt(
        IHotUpdateContext? context, LastKnownGoodSelection? selection, Action<bool> onAllowed)
    {
        if (context is null || selection is null || !context.Services.TryGet<ILastKnownGoodStore>(out var store))
        {
            onAllowed(false);
            yield break;
        }

        var attempt = new LkgBootAttempt(
            selection.RuntimeManifestId, selection.RuntimeManifestHash, selection.SlotId, AttemptIndex: 1, PlatformTime.UnixNowMs());
        var record = store.RecordBootAttemptAsync(attempt, CancellationToken.None);
        yield return Wait.For(record);

        LkgBootGuardResult? guard = record.IsCompletedSuccessfully ? record.Result : null;
        var refusal = guard switch
        {
            null => "lkgBootAttemptFailed",
            { Status: LkgBootGuardStatus.BlockedCandidate } or { ShouldBlockCandidate: true } => guard.Value.ErrorCode,
            _ => null,
        };
        if (refusal is not null)
            RecordMarker(context.Services, StartupMarkerCode.LastKnownGoodSelected, selection.RecoveryReasonCode, refusal);
        onAllowed(refusal is null && guard?.Status == LkgBootGuardStatus.Recorded);
    }

    /// <param name="SlotId">The path of the slot's local manifest.</param>
    internal sealed record LastKnownGoodSelection(
        string SlotId, string RuntimeManifestId, string RuntimeManifestHash, string RecoveryReasonCode);

    private sealed record LastKnownGoodCompatibilityRequest(string DataMode);
}
