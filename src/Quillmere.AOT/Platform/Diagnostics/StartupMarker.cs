namespace Quillmere.AOT.Platform;

/// <summary>One milestone of the start-up.</summary>
/// <param name="ProfileId">Empty in every marker that the launcher records.</param>
/// <param name="ErrorCode">Empty when nothing failed.</param>
public readonly record struct StartupMarker(
    StartupMarkerCode Code,
    long CapturedAtUnixMs,
    string? ProfileId,
    string? ResultCode,
    string? ErrorCode)
{
    public string ProfileId { get => field ?? ""; init; } = ProfileId ?? "";
    public string ResultCode { get => field ?? ""; init; } = ResultCode ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
}

/// <summary>
/// Crash reports carry these names as text. HostFirstPaint, HotUpdateAssemblyLoaded and the GameplayBackend codes are left to the host
/// and the gameplay module to record.
/// </summary>
public enum StartupMarkerCode
{
    AppLaunch = 0,
    HostFirstPaint = 1,
    PlatformBootstrapMinimal = 2,
    AotLoadingUiCreated = 3,
    AotFirstScreenVisible = 4,
    RuntimeManifestReady = 5,
    LastKnownGoodSelected = 6,
    HotUpdateAssemblyLoaded = 7,
    HotUpdateEntryStarted = 8,
    GameplayBackendStartupStarted = 9,
    GameplayBackendStartupCompleted = 10,
    GameplayBackendStartupFailed = 11,
    EnterGameRequested = 12,
    BusinessReady = 13,
    PrivacyConsentUiReady = 14,
    PrivacyGateBlocked = 15,
    DeferredSdkInitStarted = 16,
    DeferredSdkInitCompleted = 17,
}
