namespace Quillmere.AOT.Platform;

/// <summary>Runs the privacy gate, consent, SDK initialisation, login and session exchange behind the loading screen.</summary>
public interface IDeferredLoginStartupService
{
    DeferredPlatformServiceStatus Status { get; }

    Task<DeferredLoginStartupResult> StartDuringLoadingAsync(DeferredLoginStartupRequest request, CancellationToken cancellationToken);
}

public readonly record struct DeferredLoginStartupRequest(
    PrivacyConsentEntryToken EntryToken,
    string? PolicyVersion,
    PrivacyTriggerSourceCode TriggerSource)
{
    public string PolicyVersion { get => field ?? ""; init; } = PolicyVersion ?? "";
    public PrivacyTriggerSourceCode TriggerSource { get; init; } = TriggerSource;
}

/// <summary>The outcome of the deferred login start-up.</summary>
/// <param name="Blocked">A privacy or policy gate refused.</param>
public readonly record struct DeferredLoginStartupResult(bool Succeeded, bool Blocked, string? ErrorCode, bool Retryable)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;

    public static DeferredLoginStartupResult Failed(string? errorCode, bool retryable) =>
        new(Succeeded: false, Blocked: false, errorCode, retryable);

    public static DeferredLoginStartupResult BlockedByPolicy(string? errorCode, bool retryable) =>
        new(Succeeded: false, Blocked: true, errorCode, retryable);
}
