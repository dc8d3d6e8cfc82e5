/*
 * Finds and applies app updates through the host's store, with one result type for both calls, so
 * Status tells how far the update has come.
 */
namespace Quillmere.AOT.Platform;

/// <summary>Updates the app through the host's store. A host without one answers Unsupported.</summary>
public interface IStoreUpdateService
{
    PlatformCapabilitySupportState SupportState { get; }

    Task<StoreUpdateCheckResult> CheckForUpdateAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Success may still leave work to do: RequiresRelaunch in the result is separate from Status.
    /// </summary>
    Task<StoreUpdateCheckResult> ApplyUpdateAsync(string reasonCode, CancellationToken cancellationToken);
}

public readonly record struct StoreUpdateCheckResult(
    StoreUpdateStatus Status,
    string? TargetVersion,
    string? ErrorCode,
    bool RequiresRelaunch)
{
    public string TargetVersion { get => field ?? ""; init; } = TargetVersion ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool RequiresRelaunch { get; init; } = RequiresRelaunch;
}

public enum StoreUpdateStatus
{
    /// <summary>
    /// Zero is Unknown, so a default result does not read as NoUpdate.
    /// </summary>
    Unknown = 0,
    Unsupported = 1,
    NoUpdate = 2,
    UpdateAvailable = 3,
    ReadyToApply = 4,
    Failed = 5,
    UserCancelled = 6,
}
