/*
 * Runs the preflight as a boot routine and repeats it while the player answers prompts. Each pass
 * builds a preflight from the registered services, waits for its result, registers any
 * configuration content and asks PromptPlayer whether there is something to ask. No prompt means
 * the result is final and goes to onResolved; an answered prompt leads to another pass. The
 * session generation taken at the start tells the routine when a reset has replaced its session.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using static Quillmere.AOT.Boot.AotReleaseBootstrapPreflightResult;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    /// <summary>
    /// Asks the backend again after every retry or update prompt, for as long as the player keeps answering them. It ends with a
    /// final answer, with a refused update prompt, or silently when the session is superseded.
    /// </summary>
    internal IEnumerable<Wait> ResolveAotReleaseBootstrapPreflightWithPlayerRetry(
        IHotUpdateContext? context,
        BackendRuntimeConfig runtimeConfig,
        HotUpdateManifest manifest,
        string packageManifestPath,
        Action<AotReleaseBootstrapPreflightResult>? onResolved)
    {
        // A reset increments the field, so this copy stops matching and the loop ends.
        var generation = activeBootSessionGeneration;
        while (!IsSuperseded(generation))
        {
            // The services are looked up again on each pass. If one is missing the outcome is
            // final, since a retry prompt would not supply it.
            if (context?.Services is not { } services || CreatePreflight(services, runtimeConfig) is not { } preflight)
            {
                onResolved?.Invoke(Failed("aot_preflight_services_missing", retryable: false));
                yield break;
            }

            ReportStartupProgress(services, "release.preflight", "Checking server update", StartupProgress.Indeterminate);
            var run = preflight.ResolveAsync(manifest, packageManifestPath, SessionCancellation);
            // A reset may happen during this wait, so the generation is compared again before the
            // result is used. Without that check an old session could register its configuration
            // for the new one.
            yield return Wait.For(run);
            if (IsSuperseded(generation))
                yield break;

            // ResolveAsync turns its own failures into results; the fallback covers a task that
            // still ended faulted or cancelled, where reading Result would throw.
            var result = run.IsCompletedSuccessfully ? run.Result : Failed(AotReleaseBootstrapPreflight.UnexpectedFailure, retryable: true);
            // Registered before onResolved is called, so the configuration is already available to
            // whatever the callback starts. This includes the case where only the runtime content
            // was unavailable.
            if (result is { Succeeded: true, ConfigContent: { } configContent })
                services.Register(configContent);
            // A required reinstall prefers the app update service and falls back to the reinstall
            // service. A retryable failure prompts only if a retry service is registered; without
            // one it is reported as final.
            if (PromptPlayer(services, result) is not { } prompt)
            {
                onResolved?.Invoke(result);
                yield break;
            }

            // The prompt reads the same for every refusal; only the console tells them apart.
            if (!result.RequiresReinstall)
                context.Logger.Warning($"AOT release bootstrap preflight will be retried: {result.Reason}");
            // Once a retry prompt ends, the loop asks the backend again. A completed update prompt
            // does the same, so the new answer decides whether the app may go on.
            yield return Wait.For(prompt);
            if (result.RequiresReinstall && !prompt.IsCompletedSuccessfully)
            {
                // Both endings are final; the two codes only keep a cancelled prompt apart from
                // one that broke.
                var reason = prompt.IsCanceled ? "app_update_interaction_canceled" : "app_update_interaction_failed";
                onResolved?.Invoke(Failed(reason, retryable: false));
                yield break;
            }
        }
    }

    /// <summary>
    /// All four services are needed, and one missing service gives null instead of an exception.
    /// </summary>
    private static AotReleaseBootstrapPreflight? CreatePreflight(IServiceRegistry services, BackendRuntimeConfig runtimeConfig) =>
        services.TryGet<IBackendHttpTransport>(out var transport)
        && services.TryGet<IBackendDeviceIdentityStore>(out var identityStore)
        && services.TryGet<IRuntimeCompatibilitySetUpdateService>(out var updateService)
        && services.TryGet<IExternalUrlLauncher>(out var urlLauncher)
            ? new AotReleaseBootstrapPreflight(runtimeConfig, transport, identityStore, updateService, urlLauncher)
            : null;

    /// <summary>Null when the result is final.</summary>
    private Task? PromptPlayer(IServiceRegistry services, AotReleaseBootstrapPreflightResult result) => result switch
    {
        { RequiresReinstall: true } when services.TryGet<IStartupAppUpdateService>(out var update) =>
            update.RequestAppUpdateAsync(result.AppUpdate, result.ForceReinstallUrl, result.TargetAppVersion, SessionCancellation),
        { RequiresReinstall: true } => services.Get<IStartupReinstallService>()
            .RequestReinstallAsync(result.ForceReinstallUrl, result.TargetAppVersion, SessionCancellation),
        { Succeeded: false, Retryable: true } when services.TryGet<IStartupRetryService>(out var retry) =>
            retry.WaitForRetryAsync(StartupRetryReasonCodes.BackendUnavailable),
        _ => null,
    };
}
