/*
 * Signs the player in before a game session exists, trying again until a login succeeds or the
 * wait between tries throws. Each round reports progress, awaits the deferred login with a new
 * request, and on failure picks a wait by the kind of result. The account comes from the exchange
 * object registered here, not from the login result.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.HotUpdate.Account;

/// <summary>The launcher runs consent, SDK start-up and login over its loading screen. The game supplies the session exchange.</summary>
internal static class SignIn
{
    private const string PrivacyPolicyVersion = "1";

    public static async Task<PlayerAccount> RunAsync(IHotUpdateContext context, CancellationToken ct)
    {
        var services = context.Services;
        var exchange = new SessionExchange(services.Get<IBackendHttpTransport>(), services.Get<BackendRuntimeConfig>());
        // Registered before the loop, so that the first login already finds it. The same instance
        // stays in place for later rounds, and its Player is read only after a success.
        services.Register<IPlatformSessionExchangeService>(exchange);

        while (true)
        {
            services.Get<IStartupProgressReporter>().Report(new("platform.login", "Signing in", -1, ""));
            var result = await services.Get<IDeferredLoginStartupService>().StartDuringLoadingAsync(NewRequest(), ct);
            if (result.Succeeded)
                return exchange.Player!;

            context.Logger.Warning($"[SampleGame] Sign-in did not succeed: {result.ErrorCode}");
            await WaitForAnotherTryAsync(services, result, ct);
        }
    }

    private static DeferredLoginStartupRequest NewRequest()
    {
        // Built for each attempt, so a retry carries a new id and the current time.
        var entry = new PrivacyConsentEntryToken(
            Guid.NewGuid().ToString("N"),
            PrivacyConsentPhase.PrivacyConsentUiReady,
            RequiresExplicitUserAction: true,
            Engine.Current.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        return new DeferredLoginStartupRequest(entry, PrivacyPolicyVersion, PrivacyTriggerSourceCode.ExplicitUserAction);
    }

    /// <summary>
    /// The arms are tried in order, so a result that is both retryable and blocked waits for the
    /// ordinary retry. One that is neither throws, which ends the loop in RunAsync.
    /// </summary>
    private static Task WaitForAnotherTryAsync(IServiceRegistry services, DeferredLoginStartupResult result, CancellationToken ct) =>
        result switch
        {
            { Retryable: true } => services.Get<IStartupRetryService>().WaitForRetryAsync(result.ErrorCode).WaitAsync(ct),

            // A player who withheld consent goes back to the start screen, and may think again.
            { Blocked: true } => services.Get<IStartupLoginInteraction>().WaitForLoginRetryAsync(cancelledByUser: true, ct),
            _ => throw new InvalidOperationException($"The sign-in failed: {result.ErrorCode}"),
        };
}
