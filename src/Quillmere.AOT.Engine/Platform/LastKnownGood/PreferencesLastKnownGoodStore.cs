/*
 * Chooses, replaces and guards the fallback content set that the preferences record describes.
 * PromoteAsync validates a candidate's files and only then overwrites the record and drops that
 * candidate's attempt count. SelectAsync reads the record back, validates the files again and
 * offers the set only if it still fits the request and this build. RecordBootAttemptAsync counts
 * tries per set and blocks one that has been tried too often without a promotion or a clear in
 * between. Expected refusals and cancellation come back as results, not exceptions.
 */
using Quillmere.AOT;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.Framework;
using ValidationResult = Quillmere.Platform.LastKnownGoodFileSetCache.ValidationResult;

namespace Quillmere.Platform;

/// <summary>
/// Records in the preferences which slot holds the last set that ran, and how often each slot has been tried as a fallback. It has no
/// state of its own, so all instances share one record. Main thread only.
/// </summary>
public sealed partial class PreferencesLastKnownGoodStore : ILastKnownGoodStore
{
    /// <summary>
    /// The attempt is added before the comparison, so attempts 1 to 3 are recorded and the fourth
    /// is blocked.
    /// </summary>
    public const int MaxFailedBootAttempts = 3;

    private const string Cancelled = "cancelled";
    private const string BadCandidate = "badLkgCandidate";

    private static readonly LkgSelectionResult SelectionCancelled =
        new() { Status = LkgSelectionStatus.Failed, ErrorCode = Cancelled, Retryable = true };

    private static readonly LkgSelectionResult NothingCompatible =
        new() { Status = LkgSelectionStatus.NoCompatibleLkg, RecoveryReasonCode = "noCompatibleLkg" };

    private static readonly LkgPromotionResult PromotionCancelled = new(LkgPromotionStatus.Cancelled, "", "", Cancelled, Retryable: true);

    public async Task<LkgSelectionResult> SelectAsync(LkgSelectionRequest request, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return SelectionCancelled;

        // The record is read once here and used as a snapshot across the await below;
        // IsStillActive later compares it with the live preferences.
        var stored = ReadRecord();
        // Data mode and contract version are not checked for blanks here, because Fits compares
        // the whole build anyway.
        if (!stored.IsIdentified || !Texts.NoneBlank(stored.Build.ClientVersion, stored.Build.AotVersion, stored.Build.Host))
            return NothingCompatible;

        // Null means cancelled, which the caller may retry. Files that fail validation come back
        // as a result with IsValid false and lead to NothingCompatible instead.
        if (await ValidateUnlessCancelledAsync(stored, cancellationToken) is not { } files) return SelectionCancelled;
        // The order matters: the manifest is used only once the files are valid and the record is
        // known to be unchanged.
        if (!files.IsValid || !IsStillActive(stored) || !Fits(request, stored, files.Manifest)) return NothingCompatible;

        return new LkgSelectionResult(
            LkgSelectionStatus.SelectedFallback, stored.Slot, stored.ManifestId, stored.ManifestHash, "storedCompatibleSet",
            ErrorCode: "", Retryable: false, stored.Fingerprint);
    }

    public async Task<LkgPromotionResult> PromoteAsync(LkgPromotionRequest request, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return PromotionCancelled;
        // Refuses a start that has not reached BusinessReady, unless the request asks for the
        // boot-only exception, which lets through any stability point.
        if (request is { StabilityPoint: not StartupStabilityPoint.BusinessReady, IsBootOnlyExceptionRequested: false })
            return Rejected("stabilityPointNotAllowed");

        var candidate = CandidateOf(request);
        if (!candidate.IsIdentified || IsBlank(request.DataMode)) return Rejected(BadCandidate);

        // Validation comes before any write, so a cancelled or refused promotion leaves the
        // previous record in place.
        if (await ValidateUnlessCancelledAsync(candidate, cancellationToken) is not { } files) return PromotionCancelled;
        if (!files.IsValid) return Rejected(BadCandidate);

        // Must be read before WriteRecord overwrites the key. It equals the candidate's slot when
        // the same slot is promoted again.
        var previousSlot = Preferences.GetString(ActiveSlotKey);
        WriteRecord(candidate);
        // A promoted set has proven that it runs, so its earlier attempts no longer count towards
        // the limit.
        Preferences.Delete(candidate.BootAttemptKey);
        // A failed save throws, so Promoted is returned only after the record was saved.
        if (!Preferences.Save()) throw new IOException("The last-known-good record could not be saved.");
        return new LkgPromotionResult(LkgPromotionStatus.Promoted, candidate.Slot, previousSlot, ErrorCode: "", Retryable: false);
    }

    /// <summary>
    /// Completes synchronously. A token that is already cancelled gives Failed and adds nothing to
    /// the count.
    /// </summary>
    public Task<LkgBootGuardResult> RecordBootAttemptAsync(LkgBootAttempt request, CancellationToken cancellationToken) =>
        Task.FromResult(cancellationToken.IsCancellationRequested ? GuardFailed(Cancelled) : CountAttempt(request));

    /// <summary>What the record says about the active slot. The caller must validate the slot's files before using them.</summary>
    public static bool TryGetActiveLocalManifestDescriptor(
        out string manifestPath,
        out string runtimeManifestHash,
        out string compatibleSetFingerprint,
        out int compatibleSetRequiredFileCount)
    {
        (manifestPath, _, runtimeManifestHash, _, compatibleSetFingerprint, compatibleSetRequiredFileCount) = ReadRecord();
        // The stored slot value is handed out as the manifest path. Unlike IsIdentified, this does
        // not ask for the manifest id, and the out values are filled from the record even when the
        // result is false.
        return Texts.NoneBlank(manifestPath, runtimeManifestHash, compatibleSetFingerprint) && compatibleSetRequiredFileCount > 0;
    }

    /// <summary>Forgets the active set and its boot attempts. The attempts of other sets stay counted.</summary>
    public static void Clear()
    {
        // Read first, because the attempt key is derived from the slot, id and hash that the loop
        // below deletes.
        var stored = ReadRecord();
        if (Texts.NoneBlank(stored.Slot, stored.ManifestId, stored.ManifestHash)) Preferences.Delete(stored.BootAttemptKey);
        foreach (var key in RecordKeys) Preferences.Delete(key);
        Preferences.Save();
    }

    public static void ClearForTests() => Clear();

    private static StoredSet CandidateOf(LkgPromotionRequest request)
    {
        // Both versions are taken from the running app, while selection compares them with the
        // versions in its request; the set is offered again only where those are equal.
        var build = BuildIdentity.OnThisHost(Engine.Current.App.Version, Engine.Current.App.Version, request.DataMode);
        return new StoredSet(
            request.CandidateSlotId, request.RuntimeManifestId, request.RuntimeManifestHash, build,
            request.CompatibleSetFingerprint, request.CompatibleSetRequiredFileCount);
    }

    /// <summary>
    /// Turns cancellation into null, so that callers can tell it from an invalid set. Other
    /// exceptions pass through to the caller.
    /// </summary>
    private static async Task<ValidationResult?> ValidateUnlessCancelledAsync(StoredSet set, CancellationToken cancellationToken)
    {
        try
        {
            var result = await LastKnownGoodFileSetCache.ValidateLocalManifestFileSetAsync(
                set.Slot, set.ManifestHash, set.Fingerprint, set.RequiredFileCount, cancellationToken);
            // The validation may finish although the token was cancelled meanwhile; its result is
            // then dropped, so that nothing is written or selected after a cancellation.
            return cancellationToken.IsCancellationRequested ? null : result;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    // A promotion or a clear may have run while the files were being proven.
    private static bool IsStillActive(StoredSet set) =>
        Preferences.GetString(ActiveSlotKey) == set.Slot && Preferences.GetString(RuntimeManifestHashKey) == set.ManifestHash;

    /// <summary>
    /// A blank id or hash in the request accepts any stored value. A blank fingerprint does not:
    /// the content request must then match the slot's manifest exactly. The build must be equal in
    /// every case.
    /// </summary>
    private static bool Fits(LkgSelectionRequest request, StoredSet stored, HotUpdateManifest manifest) =>
        (IsBlank(request.RequestedRuntimeManifestId) || request.RequestedRuntimeManifestId == stored.ManifestId)
        && (IsBlank(request.RequestedRuntimeManifestHash)
            || HashUtility.DigestsMatch(request.RequestedRuntimeManifestHash, stored.ManifestHash))
        && (IsBlank(request.RequestedCompatibleSetFingerprint)
            ? IsCopyOfExactly(request.RuntimeContentRequest, manifest)
            : HashUtility.DigestsMatch(request.RequestedCompatibleSetFingerprint, stored.Fingerprint))
        && stored.Build == BuildIdentity.OnThisHost(request.ClientVersion, request.AotVersion, request.DataMode);

    /// <summary>
    /// The slot's manifest remembers the URL and resource root it was copied from, and these are
    /// compared with the request. The URL must be absolute and the versions complete, so two empty
    /// values never pass as a match.
    /// </summary>
    private static bool IsCopyOfExactly(RuntimeCompatibilitySetUpdateRequest content, HotUpdateManifest copy) =>
        content.ManifestUrl == copy.sourceRuntimeManifestUrl
        && HttpUrl.IsAbsolute(content.ManifestUrl)
        && HttpUrl.RootsMatch(content.ResourcesBase, copy.remoteResourceRoot)
        && ContentVersions.Of(content) is { IsComplete: true } versions
        && versions == ContentVersions.Of(copy);

    private static LkgBootGuardResult CountAttempt(LkgBootAttempt attempt)
    {
        // Without all three parts there is no key that belongs to one set, so nothing is counted.
        if (!Texts.NoneBlank(attempt.SlotId, attempt.RuntimeManifestId, attempt.RuntimeManifestHash)) return GuardFailed(BadCandidate);

        var key = BootAttemptKey(attempt.SlotId, attempt.RuntimeManifestId, attempt.RuntimeManifestHash);
        // With 2 stored, this attempt is number 3 and is recorded; with 3 stored it is number 4
        // and is blocked. Blocked attempts are stored too, so the count keeps rising until a
        // promotion or a clear.
        var count = Preferences.GetInt(key) + 1;
        Preferences.SetInt(key, count);
        // Saved before loading: a crash inside the load must still count as an attempt.
        Preferences.Save();

        return count > MaxFailedBootAttempts
            ? new LkgBootGuardResult(LkgBootGuardStatus.BlockedCandidate, count, ShouldBlockCandidate: true, "bootLoopDetected")
            : new LkgBootGuardResult(LkgBootGuardStatus.Recorded, count, ShouldBlockCandidate: false, ErrorCode: "");
    }

    private static LkgPromotionResult Rejected(string errorCode) => new(LkgPromotionStatus.Rejected, "", "", errorCode, Retryable: false);

    private static LkgBootGuardResult GuardFailed(string errorCode) =>
        new(LkgBootGuardStatus.Failed, 0, ShouldBlockCandidate: false, errorCode);

    private static bool IsBlank(string value) => string.IsNullOrWhiteSpace(value);
}
