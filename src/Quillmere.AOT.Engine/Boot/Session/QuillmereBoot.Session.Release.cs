using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    private sealed partial class BootSession
    {
        /// <summary>The installed content that the backend is told about; null when there is only the package's own identity.</summary>
        private HotUpdateManifest? installedManifest;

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
                selectedLocalInstalledCompatibleSetRequiredFileCount, manifest, runtimeConfig, boot.cancellation);
            yield return Wait.For(WaitOrGiveWay(WaitOrAbandon(validation)));

            if (validation.Result is { IsValid: false, Error: var error })
                yield return Wait.For(UseActiveDescriptorBecause($"Ignored an untrusted local installed manifest descriptor ({error})"));
            else if (IsSamePath(path, selectedNextBootPackageManifestPath) && !TryConsumeNextBootPackageManifestPath(path))
                yield return Wait.For(UseActiveDescriptorBecause("The validated next-boot manifest changed before activation"));
            else
                installedManifest = validation.Result.Manifest;
        }

        private IEnumerable<Wait> UseActiveDescriptorBecause(string why)
        {
            var validation = LoadActiveLocalInstalledManifestDescriptorAsync(manifest, runtimeConfig, boot.cancellation);
            yield return Wait.For(WaitOrGiveWay(WaitOrAbandon(validation)));

            installedManifest = validation.Result.Manifest;
            logger.Warning(validation.Result is { IsValid: false, Error: var error }
                ? $"{why} and the active LKG descriptor was unavailable ({error}); using APK identity without installed runtime content."
                : $"{why}; using the active LKG installed descriptor.");
        }

        /// <summary>Ends with a manifest to load, with the game already running from a stored set, or with a failure.</summary>
        private IEnumerable<Wait> RunReleasePreflight(IHotUpdateContext context)
        {
            while (failure is null && packageManifestPath.Length == 0 && !boot.HotUpdateEntryInvoked && !IsSuperseded)
            {
                AotReleaseBootstrapPreflightResult? result = null;
                yield return Wait.For(boot.ResolveAotReleaseBootstrapPreflightWithPlayerRetry(
                    context, services.Get<BackendRuntimeConfig>(), installedManifest ?? manifest, packageManifestPath,
                    answer => result = answer));

                if (result is not { Succeeded: true })
                    Fail($"AOT release bootstrap preflight failed: {result?.Reason ?? AotReleaseBootstrapPreflight.UnexpectedFailure}");
                else if (result.Updated && !string.IsNullOrWhiteSpace(result.PackageManifestPath))
                    packageManifestPath = SelectForCurrentBoot(result);
                else
                    yield return Wait.For(RunFromStoredSet(context, result));
            }

            void Fail(string message) => failure = new InvalidOperationException(message);
        }

        // Leaves no failure behind when the player asks to try the backend again.
        private IEnumerable<Wait> RunFromStoredSet(IHotUpdateContext context, AotReleaseBootstrapPreflightResult preflight)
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
                if (standby.IsCompletedSuccessfully && !boot.cancellation.IsCancellationRequested)
                    yield break;
            }

            Conclude(load);
        }

        private bool CanStartAgainAfter(HotUpdateLoadResult load, IHotUpdateContext context) =>
            load is { Succeeded: false, IsPastPointOfNoReturn: false, Failure: not StartupProcessRestartRequiredException }
            && !IsSuperseded
            && !IsBoundToContent(context);
    }
}
