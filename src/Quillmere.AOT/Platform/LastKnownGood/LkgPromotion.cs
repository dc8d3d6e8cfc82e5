/*
 * Carries a request to make a running content set the active one, and the answer to it.
 * ILastKnownGoodStore.PromoteAsync takes the request, which names the set by its manifest, slot
 * and fingerprint and says which milestone the run has reached. The result names the active and
 * the previous slot, and reports refusal, failure and cancellation as a status.
 */
namespace Quillmere.AOT.Platform;

/// <summary>A running set and the milestone it has reached.</summary>
/// <param name="IsBootOnlyExceptionRequested">Asks for promotion before BusinessReady, as an exception.</param>
public readonly record struct LkgPromotionRequest(
    StartupStabilityPoint StabilityPoint,
    string? RuntimeManifestId,
    string? RuntimeManifestHash,
    string? CandidateSlotId,
    bool IsBootOnlyExceptionRequested,
    string? ReleaseManifestAllowlistId,
    string? BuildApprovalId,
    string? DataMode,
    string? CompatibleSetFingerprint,
    int CompatibleSetRequiredFileCount)
{
    /// <summary>
    /// The parameter may be null but the property reads as empty, so a reader tests for emptiness,
    /// not for null.
    /// </summary>
    public string RuntimeManifestId { get => field ?? ""; init; } = RuntimeManifestId ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string CandidateSlotId { get => field ?? ""; init; } = CandidateSlotId ?? "";
    public bool IsBootOnlyExceptionRequested { get; init; } = IsBootOnlyExceptionRequested;
    public string ReleaseManifestAllowlistId { get => field ?? ""; init; } = ReleaseManifestAllowlistId ?? "";
    public string BuildApprovalId { get => field ?? ""; init; } = BuildApprovalId ?? "";
    public string DataMode { get => field ?? ""; init; } = DataMode ?? "";
    /// <summary>
    /// Travels with the required file count, as it does in RuntimeCompatibilitySetUpdateResult and
    /// TrySetNextBootManifest.
    /// </summary>
    public string CompatibleSetFingerprint { get => field ?? ""; init; } = CompatibleSetFingerprint ?? "";
    public int CompatibleSetRequiredFileCount { get; init; } = CompatibleSetRequiredFileCount;
}

public readonly record struct LkgPromotionResult(
    LkgPromotionStatus Status,
    string? ActiveSlotId,
    string? PreviousSlotId,
    string? ErrorCode,
    bool Retryable)
{
    public string ActiveSlotId { get => field ?? ""; init; } = ActiveSlotId ?? "";
    public string PreviousSlotId { get => field ?? ""; init; } = PreviousSlotId ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    /// <summary>
    /// Set separately from Status, which does not by itself tell whether to try again.
    /// </summary>
    public bool Retryable { get; init; } = Retryable;
}

public enum LkgPromotionStatus
{
    Promoted = 0,
    Rejected = 1,
    Failed = 2,
    Cancelled = 3,
}
