/*
 * Carries one question of consent to the player and the decision. A caller that gets
 * RequiresConsentFlow from IPrivacyGateService comes here first and then tries again. The request
 * names the purpose, the policy version, the kind of prompt and the entry token.
 */
namespace Quillmere.AOT.Platform;

/// <summary>Asks the player for consent to a purpose under a version of the privacy policy.</summary>
public interface IPrivacyConsentService
{
    Task<PrivacyConsentResult> RequestConsentAsync(PrivacyConsentRequest request, CancellationToken cancellationToken);
}

public readonly record struct PrivacyConsentRequest(
    PrivacyPurpose Purpose,
    string? PolicyVersion,
    PrivacyConsentUiKind UiKind,
    PrivacyTriggerSourceCode TriggerSource,
    NotificationCapabilityKind? NotificationCapability,
    PrivacyConsentEntryToken EntryToken)
{
    public string PolicyVersion { get => field ?? ""; init; } = PolicyVersion ?? "";
    public PrivacyConsentUiKind UiKind { get; init; } = UiKind;
    public PrivacyTriggerSourceCode TriggerSource { get; init; } = TriggerSource;
    /// <summary>
    /// Null means that no notification kind is involved; it can't be replaced by the default value,
    /// because zero is AppPush.
    /// </summary>
    public NotificationCapabilityKind? NotificationCapability { get; init; } = NotificationCapability;
    public PrivacyConsentEntryToken EntryToken { get; init; } = EntryToken;
}

/// <summary>
/// Repeats the purpose, policy version and notification kind, so that a decision can be read and
/// stored without the request beside it.
/// </summary>
public readonly record struct PrivacyConsentResult(
    PrivacyConsentStatus Status,
    PrivacyPurpose Purpose,
    string? PolicyVersion,
    NotificationCapabilityKind? NotificationCapability,
    string? ErrorCode,
    bool Retryable,
    long DecidedAtUnixMs)
{
    public string PolicyVersion { get => field ?? ""; init; } = PolicyVersion ?? "";
    public NotificationCapabilityKind? NotificationCapability { get; init; } = NotificationCapability;
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
    public long DecidedAtUnixMs { get; init; } = DecidedAtUnixMs;
}

public enum PrivacyConsentStatus
{
    Granted = 0,
    Denied = 1,
    Dismissed = 2,
    Blocked = 3,
    Failed = 4,
}

public enum PrivacyConsentUiKind
{
    ConsentSheet = 0,
    SystemPromptBridge = 1,
    SettingsEntry = 2,
}
