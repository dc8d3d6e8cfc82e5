using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

public sealed class NoopPrivacyConsentService : IPrivacyConsentService
{
    public Task<PrivacyConsentResult> RequestConsentAsync(PrivacyConsentRequest request, CancellationToken cancellationToken) =>
        Task.FromResult(new PrivacyConsentResult(
            PrivacyConsentStatus.Blocked, request.Purpose, request.PolicyVersion, request.NotificationCapability,
            "privacyConsentUiNotReady", Retryable: false, PlatformTime.UnixNowMs()));
}
