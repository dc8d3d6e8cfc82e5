using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using static Quillmere.AOT.Texts;

namespace Quillmere.Platform.UnionSdk;

public sealed partial class UnionSdkDeferredStartupCoordinator
{
    private const string FlowCode = "unionSdkLoginCompletion";
    private const int SessionExchangePollMs = 50;

    // Unlike the release check's rule of the same name, codes pass through as the service gave them: nothing is trimmed.
    private static string FirstNonEmpty(string? first, string second) => FirstNonBlank(first, second);

    private static bool HasSession(UnionSdkLoginSessionResult login) => login.Result.Succeeded && NoneBlank(login.OpaqueSession);

    private static string ErrorCodeOf(LoginFlowResult login) =>
        FirstNonEmpty(login.ErrorCode, login.Cancelled ? UnionSdkCodes.LoginCancelled : "unionSdkLoginFailed");

    private async Task<DeferredLoginStartupResult> ExecuteCoreAsync(DeferredLoginStartupRequest request, CancellationToken token)
    {
        if (!UnionSdkPrivacyService.IsValid(request.EntryToken))
            return Block(UnionSdkCodes.EntryTokenInvalid, retryable: false);

        Record(StartupMarkerCode.PrivacyConsentUiReady, "ready");
        if (await PassPrivacyGateAsync(request, token) is { } blocked)
            return blocked;

        Status = UnionSdkStatus.Pending();
        Record(StartupMarkerCode.DeferredSdkInitStarted, "unionSdk");
        if (await loginService.InitializeAsync(token) is { State: not DeferredPlatformServiceState.Ready } sdk)
            return FailAfterStart(FirstNonEmpty(sdk.ErrorCode, "unionSdkInitializationFailed"), sdk.Retryable);

        var login = await LoginWithRetriesAsync(token);
        return HasSession(login)
            ? await ExchangeSessionAsync(login.OpaqueSession, token)
            : FailAfterStart(ErrorCodeOf(login.Result), login.Result.Retryable);
    }

    /// <summary>Null when the login may go ahead.</summary>
    private async Task<DeferredLoginStartupResult?> PassPrivacyGateAsync(DeferredLoginStartupRequest request, CancellationToken token)
    {
        if (!services.TryGet<IPrivacyGateService>(out var gate))
            return Block("privacyGateUnavailable", retryable: true);

        var context = new PrivacyGateContext(
            FlowCode, request.TriggerSource, NotificationCapability: null, RequiresSdkInit: true, RequiresSystemPermissionPrompt: false,
            request.PolicyVersion);
        var verdict = gate.CheckPurpose(PrivacyPurpose.LoginCompletion, context);
        if (verdict is not { Decision: not PrivacyGateDecision.Allowed, RequiresConsentFlow: true }
            || !services.TryGet<IPrivacyConsentService>(out var consentService))
        {
            return BlockUnlessAllowed(verdict, "privacyLoginCompletionBlocked");
        }

        var question = new PrivacyConsentRequest(
            PrivacyPurpose.LoginCompletion, request.PolicyVersion, PrivacyConsentUiKind.ConsentSheet, request.TriggerSource,
            NotificationCapability: null, request.EntryToken);
        var consent = await consentService.RequestConsentAsync(question, token);
        return consent.Status == PrivacyConsentStatus.Granted
            ? BlockUnlessAllowed(gate.CheckPurpose(PrivacyPurpose.LoginCompletion, context), "privacyLoginCompletionBlockedAfterConsent")
            : Block(FirstNonEmpty(consent.ErrorCode, "privacyLoginCompletionNotGranted"), consent.Retryable);
    }

    private DeferredLoginStartupResult? BlockUnlessAllowed(PrivacyGateResult verdict, string fallbackCode) =>
        verdict.Decision == PrivacyGateDecision.Allowed ? null : Block(FirstNonEmpty(verdict.ErrorCode, fallbackCode), verdict.Retryable);

    /// <summary>The first login that yields a session, or the first after which the player cannot be offered another.</summary>
    private async Task<UnionSdkLoginSessionResult> LoginWithRetriesAsync(CancellationToken token)
    {
        while (true)
        {
            token.ThrowIfCancellationRequested();
            var login = await loginService.LoginWithSessionAsync(token);
            var result = login.Result;
            if (HasSession(login) || !(result.Cancelled || result.Retryable) || !services.TryGet<IStartupLoginInteraction>(out var player))
                return login;

            Status = UnionSdkStatus.Pending(result.Cancelled ? "" : ErrorCodeOf(result));
            await player.WaitForLoginRetryAsync(result.Cancelled, token);
        }
    }

    private async Task<DeferredLoginStartupResult> ExchangeSessionAsync(string session, CancellationToken token)
    {
        if (await WaitForSessionExchangeServiceAsync(token) is not { } exchange)
            return FailAfterStart(UnionSdkCodes.SessionExchangeUnavailable, retryable: false);

        var result = await exchange.ExchangeAsync(new PlatformSessionExchangeRequest(ProviderCode, session), token);
        return result.Succeeded
            ? Succeed()
            : FailAfterStart(FirstNonEmpty(result.ErrorCode, "platformSessionExchangeFailed"), result.Retryable);
    }

    // The gameplay module may start this run before it has registered its exchange.
    private async Task<IPlatformSessionExchangeService?> WaitForSessionExchangeServiceAsync(CancellationToken token)
    {
        var deadline = PlatformTime.UnixNowMs() + (long)sessionExchangeWaitTimeout.TotalMilliseconds;
        while (true)
        {
            token.ThrowIfCancellationRequested();
            if (services.TryGet<IPlatformSessionExchangeService>(out var found) && found is not UnavailablePlatformSessionExchangeService)
                return found;

            var remaining = deadline - PlatformTime.UnixNowMs();
            if (remaining <= 0)
                return null;
            await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(remaining, SessionExchangePollMs)), Engine.Current.Clock, token);
        }
    }
}
