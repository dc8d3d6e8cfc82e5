namespace Quillmere.AOT.Platform;

/// <summary>The state of a service that starts late in the launch, such as login or purchases.</summary>
/// <param name="BackendCode">Which back end serves the contract.</param>
public readonly record struct DeferredPlatformServiceStatus(
    DeferredPlatformServiceState State,
    PlatformCapabilitySupportState SupportState,
    string? BackendCode,
    string? ErrorCode,
    bool Retryable)
{
    public string BackendCode { get => field ?? ""; init; } = BackendCode ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
}

public enum DeferredPlatformServiceState
{
    Unknown = 0,
    Noop = 1,
    Blocked = 2,
    Pending = 3,
    Ready = 4,
    Failed = 5,
}
