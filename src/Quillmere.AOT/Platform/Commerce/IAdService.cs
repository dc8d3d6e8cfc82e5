namespace Quillmere.AOT.Platform;

/// <summary>Advertising. This build offers only its status.</summary>
public interface IAdService
{
    DeferredPlatformServiceStatus Status { get; }
}

/// <summary>For the gameplay module's use: no launcher service produces one.</summary>
public readonly record struct AdRewardClaimResult(
    string? ClaimId,
    string? PlacementKey,
    ServerVerificationState ServerVerificationState,
    string? ErrorCode,
    bool Retryable)
{
    public string ClaimId { get => field ?? ""; init; } = ClaimId ?? "";
    public string PlacementKey { get => field ?? ""; init; } = PlacementKey ?? "";
    public ServerVerificationState ServerVerificationState { get; init; } = ServerVerificationState;
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
}

public enum ServerVerificationState
{
    NotApplicableOnlyForNonRewarded = 0,
    Pending = 1,
    Verified = 2,
    Rejected = 3,
    Unavailable = 4,
}
