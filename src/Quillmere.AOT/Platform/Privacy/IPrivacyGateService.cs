namespace Quillmere.AOT.Platform;

/// <summary>Decides whether a feature may touch personal data or the player's attention now.</summary>
public interface IPrivacyGateService
{
    /// <summary>A refusal is also recorded as the marker <see cref="StartupMarkerCode.PrivacyGateBlocked"/>.</summary>
    PrivacyGateResult CheckPurpose(PrivacyPurpose purpose, PrivacyGateContext context);
}

/// <summary>Which flow is asking, and under which version of the privacy policy.</summary>
public readonly record struct PrivacyGateContext(
    string? FlowCode,
    PrivacyTriggerSourceCode TriggerSource,
    NotificationCapabilityKind? NotificationCapability,
    bool RequiresSdkInit,
    bool RequiresSystemPermissionPrompt,
    string? PolicyVersion)
{
    public string FlowCode { get => field ?? ""; init; } = FlowCode ?? "";
    public PrivacyTriggerSourceCode TriggerSource { get; init; } = TriggerSource;
    public NotificationCapabilityKind? NotificationCapability { get; init; } = NotificationCapability;
    public bool RequiresSdkInit { get; init; } = RequiresSdkInit;
    public bool RequiresSystemPermissionPrompt { get; init; } = RequiresSystemPermissionPrompt;
    public string PolicyVersion { get => field ?? ""; init; } = PolicyVersion ?? "";
}

/// <summary>The gate's answer.</summary>
/// <param name="RequiresConsentFlow">The caller must request consent before trying again.</param>
public readonly record struct PrivacyGateResult(
    PrivacyGateDecision Decision,
    string? ErrorCode,
    bool Retryable,
    bool RequiresConsentFlow,
    long EvaluatedAtUnixMs)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
    public bool RequiresConsentFlow { get; init; } = RequiresConsentFlow;
    public long EvaluatedAtUnixMs { get; init; } = EvaluatedAtUnixMs;
}

public enum PrivacyGateDecision
{
    Allowed = 0,
    RequiresConsent = 1,
    Blocked = 2,
    Deferred = 3,
}

public enum PrivacyTriggerSourceCode
{
    ExplicitUserAction = 0,
    SettingsEntry = 1,
    DeferredRecovery = 2,
    SupportFlow = 3,
    RuntimeRetry = 4,
}
