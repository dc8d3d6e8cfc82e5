namespace Quillmere.AOT.Platform;

/// <summary>The host's view of the network.</summary>
public interface INetworkReachabilityService
{
    NetworkReachabilitySnapshot Current { get; }

    event Action<NetworkReachabilitySnapshot>? Changed;
}

/// <summary>The network at one moment.</summary>
/// <param name="IsMetered">Null when the host cannot tell.</param>
public readonly record struct NetworkReachabilitySnapshot(
    NetworkReachabilityState State,
    string? NetworkTypeCode,
    bool? IsMetered,
    string? HostDomainProfileId,
    string? LastErrorCode,
    long CapturedAtUnixMs)
{
    public string NetworkTypeCode { get => field ?? ""; init; } = NetworkTypeCode ?? "";
    public bool? IsMetered { get; init; } = IsMetered;
    public string HostDomainProfileId { get => field ?? ""; init; } = HostDomainProfileId ?? "";
    public string LastErrorCode { get => field ?? ""; init; } = LastErrorCode ?? "";
    public long CapturedAtUnixMs { get; init; } = CapturedAtUnixMs;
}

public enum NetworkReachabilityState
{
    Unknown = 0,
    Offline = 1,
    Online = 2,
    Degraded = 3,
}
