/*
 * Carries one attempt to boot a content set into ILastKnownGoodStore.RecordBootAttemptAsync and
 * brings back the recorded count, with a flag that tells whether the set is to be blocked.
 */
namespace Quillmere.AOT.Platform;

public readonly record struct LkgBootAttempt(
    string? RuntimeManifestId,
    string? RuntimeManifestHash,
    string? SlotId,
    int AttemptIndex,
    long StartedAtUnixMs)
{
    /// <summary>
    /// A default struct skips this initialiser and leaves the field null, so the getter has to
    /// supply the empty string as well.
    /// </summary>
    public string RuntimeManifestId { get => field ?? ""; init; } = RuntimeManifestId ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string SlotId { get => field ?? ""; init; } = SlotId ?? "";
    public int AttemptIndex { get; init; } = AttemptIndex;
    public long StartedAtUnixMs { get; init; } = StartedAtUnixMs;
}

public readonly record struct LkgBootGuardResult(
    LkgBootGuardStatus Status,
    int RecordedAttemptCount,
    bool ShouldBlockCandidate,
    string? ErrorCode)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
}

public enum LkgBootGuardStatus
{
    Recorded = 0,
    BlockedCandidate = 1,
    Cleared = 2,
    Failed = 3,
}
