namespace Quillmere.AOT.Platform;

/// <summary>Holds the route or campaign the app was opened with until the gameplay module may use it.</summary>
public interface ILaunchContextService
{
    /// <summary>Looks at the payload without taking it. False when there is none or it has been consumed.</summary>
    bool TryPeek(out LaunchContextPayload payload);

    /// <summary>Takes the payload, once, when the caller has reached the named gate.</summary>
    bool TryConsume(string gateCode, out LaunchContextPayload payload);

    LaunchContextCleanupResult Clear(LaunchContextClearReason reason);
}

/// <summary>What the app was opened with.</summary>
/// <param name="OpaqueRouteCode">A route that the launcher passes on without reading.</param>
/// <param name="IsInertBeforeHotUpdate">It must not be acted on before the gameplay module runs.</param>
public readonly record struct LaunchContextPayload(
    LaunchContextSourceKind SourceKind,
    string? OpaqueRouteCode,
    string? CampaignCode,
    string? PurposeCode,
    bool IsInertBeforeHotUpdate,
    long CapturedAtUnixMs)
{
    public string OpaqueRouteCode { get => field ?? ""; init; } = OpaqueRouteCode ?? "";
    public string CampaignCode { get => field ?? ""; init; } = CampaignCode ?? "";
    public string PurposeCode { get => field ?? ""; init; } = PurposeCode ?? "";
    public bool IsInertBeforeHotUpdate { get; init; } = IsInertBeforeHotUpdate;
    public long CapturedAtUnixMs { get; init; } = CapturedAtUnixMs;
}

public enum LaunchContextSourceKind
{
    Unknown = 0,
    ColdStart = 1,
    HostShow = 2,
    Url = 3,
    Notification = 4,
    TemplateSubscribeMessage = 5,
    StoreUpdateRelaunch = 6,
}

public enum LaunchContextClearReason
{
    Consumed = 0,
    Expired = 1,
    PrivacyRevoked = 2,
    StoreUpdateRelaunch = 3,
    Unsupported = 4,
    Manual = 5,
}
