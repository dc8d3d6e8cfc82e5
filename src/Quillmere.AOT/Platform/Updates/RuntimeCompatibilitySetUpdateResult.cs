/*
 * Reports how a switch to another content set ended, as answered by
 * IRuntimeCompatibilitySetUpdateService.ApplyAsync. Each factory fixes the status and the fields
 * that go with it, so callers supply just what varies.
 */
namespace Quillmere.AOT.Platform;

/// <summary>The outcome of switching to a content set.</summary>
/// <param name="CandidateSlotId">Where to load the runtime manifest from: a local slot when staged, its URL when applied.</param>
public readonly record struct RuntimeCompatibilitySetUpdateResult(
    RuntimeCompatibilitySetUpdateStatus Status,
    string? CandidateSlotId,
    string? RuntimeManifestSha256,
    string? CompatibleSetFingerprint,
    int CompatibleSetRequiredFileCount,
    string? Reason,
    bool Retryable)
{
    /// <summary>
    /// StagedForRestart puts this in Reason, so a reason that is not empty does not by itself mean
    /// failure.
    /// </summary>
    public const string RestartRequiredReason = "hotupdate_restart_required";

    public string CandidateSlotId { get => field ?? ""; init; } = CandidateSlotId ?? "";
    public string RuntimeManifestSha256 { get => field ?? ""; init; } = RuntimeManifestSha256 ?? "";
    public string CompatibleSetFingerprint { get => field ?? ""; init; } = CompatibleSetFingerprint ?? "";
    public int CompatibleSetRequiredFileCount { get; init; } = CompatibleSetRequiredFileCount;
    public string Reason { get => field ?? ""; init; } = Reason ?? "";
    public bool Retryable { get; init; } = Retryable;

    public static RuntimeCompatibilitySetUpdateResult Applied(
        string candidateSlotId, string runtimeManifestSha256, string compatibleSetFingerprint, int compatibleSetRequiredFileCount) =>
        new(RuntimeCompatibilitySetUpdateStatus.Applied, candidateSlotId, runtimeManifestSha256, compatibleSetFingerprint,
            compatibleSetRequiredFileCount, Reason: "", Retryable: false);

    /// <summary>
    /// Takes the same arguments as Applied, but is marked Retryable although nothing failed; check
    /// Status before acting on that flag.
    /// </summary>
    public static RuntimeCompatibilitySetUpdateResult StagedForRestart(
        string candidateSlotId, string runtimeManifestSha256, string compatibleSetFingerprint, int compatibleSetRequiredFileCount) =>
        new(RuntimeCompatibilitySetUpdateStatus.StagedForRestart, candidateSlotId, runtimeManifestSha256, compatibleSetFingerprint,
            compatibleSetRequiredFileCount, RestartRequiredReason, Retryable: true);

    /// <summary>
    /// Names no set: the slot, digest and fingerprint are empty and the count is 0. Failed(null,
    /// true) gives an empty Reason and Retryable true.
    /// </summary>
    public static RuntimeCompatibilitySetUpdateResult Failed(string? reason, bool retryable) =>
        new(RuntimeCompatibilitySetUpdateStatus.Failed, "", "", "", 0, reason, retryable);
}

/// <summary>
/// The numbers do not line up with RuntimeCompatibilitySetActivation, where 0 is NextBoot and 1 is
/// CurrentBoot, so do not cast between the two.
/// </summary>
public enum RuntimeCompatibilitySetUpdateStatus
{
    Applied = 0,
    StagedForRestart = 1,
    Failed = 2,
}
