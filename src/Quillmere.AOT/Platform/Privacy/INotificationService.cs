/*
 * Describes the host's notification channels, asks for a template subscription and withdraws push
 * tokens and local reminders. A caller reads the support and permission of each kind from
 * Capabilities, or one permission from GetPermissionState. A subscription request carries the
 * token of the consent entry it came from, and its result names the capability it concerns.
 */
namespace Quillmere.AOT.Platform;

/// <summary>The kinds of notification that the host offers, and their permissions.</summary>
public interface INotificationService
{
    NotificationCapabilities Capabilities { get; }

    NotificationPermissionState GetPermissionState(NotificationCapabilityKind capability);

    Task<NotificationRegistrationResult> RequestTemplateSubscribeAsync(
        TemplateSubscribeRequest request, CancellationToken cancellationToken);

    /// <summary>
    /// Answers with the same enum as the reminder call below, in which NothingToClear is separate
    /// from Failed.
    /// </summary>
    Task<LaunchContextCleanupResult> UnregisterPushTokenAsync(string reasonCode, CancellationToken cancellationToken);

    Task<LaunchContextCleanupResult> CancelAllLocalRemindersAsync(string reasonCode, CancellationToken cancellationToken);
}

public readonly record struct NotificationCapabilities(IReadOnlyList<NotificationCapabilityDescriptor>? Descriptors)
{
    /// <summary>
    /// A null list, or a default struct, reads as an empty list, so callers can loop over it
    /// without a null check.
    /// </summary>
    public IReadOnlyList<NotificationCapabilityDescriptor> Descriptors { get => field ?? []; init; } = Descriptors ?? [];
}

/// <summary>One kind of notification.</summary>
/// <param name="PrivacyPurpose">The purpose that the privacy gate checks for this kind.</param>
public readonly record struct NotificationCapabilityDescriptor(
    NotificationCapabilityKind Kind,
    PlatformCapabilitySupportState SupportState,
    NotificationPermissionState PermissionState,
    PrivacyPurpose PrivacyPurpose,
    string? BackendCode,
    string? ReasonCode)
{
    public string BackendCode { get => field ?? ""; init; } = BackendCode ?? "";
    public string ReasonCode { get => field ?? ""; init; } = ReasonCode ?? "";
}

public readonly record struct TemplateSubscribeRequest(string? TemplateId, string? PurposeCode, PrivacyConsentEntryToken EntryToken)
{
    public string TemplateId { get => field ?? ""; init; } = TemplateId ?? "";
    public string PurposeCode { get => field ?? ""; init; } = PurposeCode ?? "";
    public PrivacyConsentEntryToken EntryToken { get; init; } = EntryToken;
}

public readonly record struct NotificationRegistrationResult(
    NotificationRegistrationStatus Status,
    NotificationCapabilityKind Capability,
    string? ErrorCode,
    bool Retryable)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
}

/// <summary>
/// These names also occur in PrivacyPurpose under other numbers, so map by name and do not cast:
/// LocalReminder is 1 here and 5 there, where 1 is Ads.
/// </summary>
public enum NotificationCapabilityKind
{
    AppPush = 0,
    LocalReminder = 1,
    TemplateSubscribeMessage = 2,
    BrowserNotification = 3,
}

public enum NotificationPermissionState
{
    Unknown = 0,
    NotRequested = 1,
    Granted = 2,
    Denied = 3,
    Blocked = 4,
    Unsupported = 5,
}

public enum NotificationRegistrationStatus
{
    /// <summary>
    /// As the zero value, this is what a default result reports, so an unset result does not pass
    /// for a registration.
    /// </summary>
    Unsupported = 0,
    Pending = 1,
    Registered = 2,
    Denied = 3,
    Failed = 4,
    Cancelled = 5,
}
