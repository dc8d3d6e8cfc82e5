/*
 * Settles which backend a boot session talks to and registers that choice. LoadConfiguration reads
 * the packaged configuration, ResolveServerAccess replaces it with the selected server's where a
 * directory exists, and RegisterBackendConfiguration publishes the backend part to the services.
 * The steps share runtimeConfig and failure: they record an expected problem in failure instead of
 * throwing, which ends the selection loop and keeps the first cause for the session.
 * StampBuildIdentity and CreateContext then tie the manifest to the build and to crash reporting.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Platform.Bugly;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    private const string SignatureKeyMissing = "development_backend_request_signature_key_missing: configure backendRequestSignatureKey in "
        + "Assets/_Quillmere/AOT/Resources/Quillmere/runtime-hotupdate-manifest-config.json.";

    /// <summary>
    /// A missing configuration is replaced by one marked "runtime-config-missing", so callers get
    /// an object to register and inspect, not null.
    /// </summary>
    internal static BackendRuntimeConfig ResolveBackendRuntimeConfig(RuntimeHotUpdateManifestConfig? runtimeConfig) =>
        (runtimeConfig ?? new RuntimeHotUpdateManifestConfig { source = "runtime-config-missing" }).ToBackendRuntimeConfig();

    /// <summary>A blank build environment counts as development here, although it is never handed a key.</summary>
    internal static bool RequiresDevelopmentRequestSignatureKey(BackendRuntimeConfig? runtimeConfig) =>
        runtimeConfig is { HasApiBaseUrl: true, BuildEnv: var environment }
        && (environment.Length == 0 || RuntimeHotUpdateManifestConfig.AllowsDevelopmentBackendValues(environment));

    private sealed partial class BootSession
    {
        private void LoadConfiguration()
        {
            var packaged = RuntimeHotUpdateManifestConfig.LoadFromResources();
            // Judged on the packaged configuration, before the local debug override, so switching
            // the access profile can't change whether the build counts as a release.
            LocalDebugMarker.SetPackagedReleaseBuild(StartupAccessDirectory.IsReleaseBuild(packaged));

            runtimeConfig = packaged?.WithLocalDebugAccessOverrideIfPresent();
            // With no configuration both sides are null, so they compare equal and nothing is
            // logged.
            var (from, to) = (packaged?.accessProfile, runtimeConfig?.accessProfile);
            if (from != to)
                logger.Info($"Local qm.debug marker detected; accessProfile switched from {from} to {to}");
        }

        private IEnumerable<Wait> ResolveServerAccess()
        {
            if (!StartupAccessDirectory.HasDirectory(runtimeConfig))
            {
                ContinueWithoutDirectory();
                yield break;
            }

            // Ends when a server has been adopted or a failure recorded. A retry the player
            // accepts leaves failure null and so starts another pass.
            while (failure is null)
            {
                ReportStartupProgress(services, "access.discover", "Discovering game server", StartupProgress.Indeterminate);
                var resolution = new StartupAccessResolutionService()
                    .ResolveAsync(runtimeConfig, services.Get<IBackendHttpTransport>(), boot.SessionCancellation);
                yield return Wait.For(EndIfSupersededAfter(Wait.For(resolution)));

                if (resolution.IsCompletedSuccessfully)
                {
                    Adopt(resolution.Result);
                    yield break;
                }

                // A cancelled task has no exception, so one is made for it. As it is not a
                // directory failure, cancellation ends the loop without a retry prompt.
                var cause = resolution.Exception?.GetBaseException()
                    ?? new OperationCanceledException("Access server selection was canceled.");
                // Only directory failures marked retryable reach the player; any other cause is
                // final at once.
                if (cause is StartupAccessDirectory.Failure { Retryable: true } retryable)
                    yield return Wait.For(AskToRetry(retryable));
                else
                    failure = cause;
            }
        }

        // Only a mini-game host may name its backend directly.
        private void ContinueWithoutDirectory()
        {
            var preferences = Engine.Current.Preferences;
            // A stored selection means an earlier session used a directory server, so the last
            // known good state belongs to that environment. It is cleared before the key is
            // deleted: if the process stops in between, the key is still there and the clearing is
            // repeated next time.
            if (preferences.Has(StartupAccessResolutionService.SelectedIdentityKey))
            {
                ClearLastKnownGoodStateForEnvironmentChange();
                preferences.Delete(StartupAccessResolutionService.SelectedIdentityKey);
                preferences.Save();
            }

            // The host name is compared without regard to case. A null configuration does not
            // match either and takes the first branch, which is why the second can read
            // runtimeConfig without a null check.
            if (!string.Equals(runtimeConfig?.host, "wechat", StringComparison.OrdinalIgnoreCase))
                failure = new InvalidOperationException("startup_access_directory_missing");
            else if (string.IsNullOrWhiteSpace(runtimeConfig!.apiBaseUrl))
                failure = new InvalidOperationException("startup_backend_endpoint_missing");
        }

        /// <summary>
        /// Uses the service that can show the cause as text when it is registered, otherwise the
        /// plain retry service with just the code.
        /// </summary>
        private IEnumerable<Wait> AskToRetry(StartupAccessDirectory.Failure cause)
        {
            var standby = services.TryGet<IStartupRetryDetailService>(out var detailed)
                ? detailed.WaitForRetryWithDetailsAsync(cause.Code, UpdateText.Get(cause.TextKey))
                : services.Get<IStartupRetryService>().WaitForRetryAsync(cause.Code);
            yield return Wait.For(EndIfSupersededAfter(Wait.For(standby)));

            // Anything but a completed wait counts as a refusal; recording it in failure is what
            // stops the loop in ResolveServerAccess.
            if (!standby.IsCompletedSuccessfully)
                failure = new OperationCanceledException("Access retry was canceled.");
        }

        private void Adopt(StartupAccessResolutionService.Resolution accessSelection)
        {
            // State kept from the previous server must not serve the new one, so it is cleared
            // before the new selection is committed.
            if (accessSelection.ServerChanged)
                ClearLastKnownGoodStateForEnvironmentChange();
            runtimeConfig = accessSelection.Config;
            StartupAccessResolutionService.Commit(accessSelection);
            logger.Info($"Access selected server: {accessSelection.Server.serverId}");
        }

        // Registered also for a session that has already failed; a development build without its signature key fails here.
        private void RegisterBackendConfiguration()
        {
            var backend = ResolveBackendRuntimeConfig(runtimeConfig);
            // An earlier failure is kept, as it is the more likely cause; the missing key is
            // reported only when nothing else has gone wrong.
            if (RequiresDevelopmentRequestSignatureKey(backend) && backend.RequestSignatureKey.Length == 0)
                failure ??= new InvalidOperationException(SignatureKeyMissing);
            services.Register(backend);
        }

        /// <summary>
        /// Needs a loaded configuration. An incomplete build identity is logged and recorded as the
        /// session's failure, replacing an earlier one; other exception types are not caught.
        /// </summary>
        private void StampBuildIdentity()
        {
            try
            {
                runtimeConfig!.ApplyBuildIdentityTo(manifest);
            }
            catch (InvalidOperationException incomplete)
            {
                Log.Exception(incomplete);
                failure = incomplete;
            }
        }

        // Also for a session that has already failed, so that its crash reports carry a context.
        private HotUpdateContext CreateContext()
        {
            // The crash reporter receives the same manifest object that the context carries.
            BuglyCrashReportingHost.SetRuntimeContext(services, manifest);
            return new HotUpdateContext(services, manifest, logger);
        }
    }
}
