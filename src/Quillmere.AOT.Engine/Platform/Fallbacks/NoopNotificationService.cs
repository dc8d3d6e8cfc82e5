using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

public sealed class NoopNotificationService : INotificationService
{
    public NotificationCapabilities Capabilities { get; } = new(
    [
        Unsupported(NotificationCapabilityKind.AppPush, PrivacyPurpose.AppPush),
        Unsupported(NotificationCapabilityKind.LocalReminder, PrivacyPurpose.LocalReminder),
        Unsupported(NotificationCapabilityKind.TemplateSubscribeMessage, PrivacyPurpose.TemplateSubscribeMessage),
        Unsupported(NotificationCapabilityKind.BrowserNotification, PrivacyPurpose.BrowserNotification),
    ]);

    public NotificationPermissionState GetPermissionState(NotificationCapabilityKind capability) => NotificationPermissionState.Unsupported;

    public Task<NotificationRegistrationResult> RequestTemplateSubscribeAsync(
        TemplateSubscribeRequest request, CancellationToken cancellationToken) =>
        Task.FromResult(new NotificationRegistrationResult(
            NotificationRegistrationStatus.Unsupported, NotificationCapabilityKind.TemplateSubscribeMessage,
            "templateSubscribeUnsupported", Retryable: false));

    public Task<LaunchContextCleanupResult> UnregisterPushTokenAsync(string reasonCode, CancellationToken cancellationToken) =>
        Task.FromResult(LaunchContextCleanupResult.NothingToClear);

    public Task<LaunchContextCleanupResult> CancelAllLocalRemindersAsync(string reasonCode, CancellationToken cancellationToken) =>
        Task.FromResult(LaunchContextCleanupResult.NothingToClear);

    private static NotificationCapabilityDescriptor Unsupported(NotificationCapabilityKind kind, PrivacyPurpose purpose) =>
        new(kind, PlatformCapabilitySupportState.Unsupported, NotificationPermissionState.Unsupported, purpose,
            BackendCode: "noop", ReasonCode: "notificationUnsupported");
}
