using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    private sealed partial class BootSession
    {
        private IEnumerable<Wait> ChooseInstalledContent()
        {
            var path = GetLocalInstalledPackageManifestPath();
            if (string.IsNullOrWhiteSpace(path))
                yield break;
            if (!ShouldLoadPackageManifest(path))
            {
                yield return Wait.For(UseActiveDescriptorBecause("Ignored an unavailable local installed manifest descriptor"));
                yield break;
            }

            var validation = LoadValidatedLocalInstalledManifestDescriptorAsync(
                path, selectedLocalInstalledManifestHash, selectedLocalInstalledCompatibleSetFingerprint,
                selectedLocalInstalledCompatibleSetRequiredFileCount, manifest, runtimeConfig, boot.SessionCancellation);
            yield return Wait.For(EndIfSupersededAfter(Wait.For(WaitOrAbandon(validation))));

            if (validation.Result is { IsValid: false, Error: var error })
                yield return Wait.For(UseActiveDescriptorBecause($"Ignored an untrusted local installed manifest descriptor ({error})"));
            else if (IsSamePath(path, selectedNextBootPackageManifestPath) && !TryConsumeNextBootPackageManifestPath(path))
                yield return Wait.For(UseActiveDescriptorBecause("The validated next-boot manifest changed before activation"));
            else
                installedManifest = validation.Result.Manifest;
        }

        private IEnumerable<Wait> UseActiveDescriptorBecause(string why)
        {
            var validation = LoadActiveLocalInstalledManifestDescriptorAsync(manifest, runtimeConfig, boot.SessionCancellation);
            yield return Wait.For(EndIfSupersededAfter(Wait.For(WaitOrAbandon(validation))));

            installedManifest = validation.Result.Manifest;
            logger.Warning(validation.Result is { IsValid: false, Error: var error }
                ? $"{why} and the active LKG descriptor was unavailable ({error}); using APK identity without installed runtime content."
                : $"{why}; using the active LKG installed descriptor.");
        }

        /// <summary>
        /// Ends with a manifest to load, with the game already running from a stored set, or with a failure. It asks the backend
        /// again only when the stored set could not serve and the player chose to retry.
        /// </summary>
        private IEnumerable<Wait> RunReleasePreflight(IHotUpdateContext context)
        {
            while (!IsSuperseded)
            {
                AotReleaseBootstrapPreflightResult? result = null;
                yield return Wait.For(boot.ResolveAotReleaseBootstrapPreflightWithPlayerRetry(
                    context, services.Get<BackendRuntimeConfig>(), installedManifest ?? manifest, packageManifestPath,
                    answer => result = answer));

                if (result is not { Succeeded: true })
                {
                    failure = new InvalidOperationException(
                        $"AOT release bootstrap preflight failed: {result?.Reason ?? AotReleaseBootstrapPreflight.UnexpectedFailure}");
                    yield break;
                }

                if (result.Updated && !string.IsNullOrWhiteSpace(result.PackageManifestPath))
                {
                    packageManifestPath = SelectForCurrentBoot(result);
                    yield break;
                }

                var askAgain = false;
                yield return Wait.For(RunFromStoredSet(context, result, onRetry: () => askAgain = true));
                if (!askAgain)
                    yield break;
            }
        }

        /// <summary>
        /// Ends with the game running or with a failure; or, when the player asks to try the backend again, with neither and a call
        /// to <paramref name="onRetry"/>.
        /// </summary>
        private IEnumerable<Wait> RunFromStoredSet(IHotUpdateContext context, AotReleaseBootstrapPreflightResult preflight, Action onRetry)
        {
            var reason = Texts.FirstNonBlankTrimmed(preflight.Reason, "runtime_content_entry_missing");
            var primary = new InvalidOperationException($"AOT release bootstrap runtime content failed: {reason}");
            if (!IsExactRuntimeContentRequest(preflight.RuntimeContentRequest))
            {
                failure = primary;
                yield break;
            }

            var load = new HotUpdateLoadResult
            {
                Failure = primary,
                DataMode = preflight.DataMode,
                RuntimeContentRequest = preflight.RuntimeContentRequest,
            };
            yield return Wait.For(boot.InvokeLastKnownGoodPackage(context, primaryManifestPath: "", logger, load, primary));

            if (preflight.Retryable && CanStartAgainAfter(load, context) && services.TryGet<IStartupRetryService>(out var retry))
            {
                var standby = retry.WaitForRetryAsync(
                    Texts.FirstNonBlankTrimmed(preflight.Reason, StartupRetryReasonCodes.BackendUnavailable));
                yield return Wait.For(standby);
                if (standby.IsCompletedSuccessfully && !boot.SessionCancellation.IsCancellationRequested)
                {
                    onRetry();
                    yield break;
                }
            }

            Conclude(load);
        }

        private bool CanStartAgainAfter(HotUpdateLoadResult load, IHotUpdateContext context) =>
            load is { Succeeded: false, IsPastPointOfNoReturn: false, Failure: not StartupProcessRestartRequiredException }
            && !IsSuperseded
            && !IsBoundToContent(context);
    }
}
