/*
 * Decides at startup whether this installation may go on, needs new content or must be
 * reinstalled. ResolveAsync checks the installed state locally, obtains the device identity, asks
 * the backend and passes the answer to ActOnAsync, which picks the outcome by update action.
 * Deeper steps may throw AotReleaseBootstrapException to stop early, and ResolveAsync converts
 * that, like other exceptions, into a failed result. LoadManifestDescriptorAsync stands apart and
 * supplies the kind of manifest that ResolveAsync takes.
 */
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using static Quillmere.AOT.Boot.AotReleaseBootstrapPreflightResult;
using static Quillmere.AOT.Texts;

namespace Quillmere.AOT.Boot;

/// <summary>Tells the backend what is installed, and carries out or reports the one update action it answers with.</summary>
public sealed partial class AotReleaseBootstrapPreflight
{
    /// <summary>
    /// Sent with the request and expected back unchanged; an answer with any other value is refused
    /// before its action is read.
    /// </summary>
    public const string ContractVersion = "release-contract/v1";

    /// <summary>
    /// Shared with the boot routine, which reports it when the preflight task itself ends without a
    /// result.
    /// </summary>
    internal const string UnexpectedFailure = "aot_preflight_failed";

    private readonly BackendRuntimeConfig runtimeConfig;
    private readonly IBackendHttpTransport transport;
    private readonly IBackendDeviceIdentityStore identityStore;
    private readonly IRuntimeCompatibilitySetUpdateService updateService;

    public AotReleaseBootstrapPreflight(
        BackendRuntimeConfig runtimeConfig,
        IBackendHttpTransport transport,
        IBackendDeviceIdentityStore identityStore,
        IRuntimeCompatibilitySetUpdateService updateService,
        IExternalUrlLauncher externalUrlLauncher)
    {
        this.runtimeConfig = runtimeConfig ?? throw new ArgumentNullException(nameof(runtimeConfig));
        this.transport = transport ?? throw new ArgumentNullException(nameof(transport));
        this.identityStore = identityStore ?? throw new ArgumentNullException(nameof(identityStore));
        this.updateService = updateService ?? throw new ArgumentNullException(nameof(updateService));
        ArgumentNullException.ThrowIfNull(externalUrlLauncher);
    }

    /// <summary>Argument errors are raised at the call; a failed load or parse ends the task.</summary>
    public static Task<HotUpdateManifest> LoadManifestDescriptorAsync(IByteLoader byteLoader, string manifestPath)
    {
        ArgumentNullException.ThrowIfNull(byteLoader);
        if (string.IsNullOrWhiteSpace(manifestPath))
            throw new ArgumentException("Manifest path is empty.", nameof(manifestPath));

        // The awaiting part is a separate method because an async method would hold the argument
        // errors above back until its task is awaited.
        return LoadAndReadAsync(byteLoader, manifestPath);
    }

    /// <summary>
    /// A manifest that reads as null becomes an exception, so a task that completes successfully
    /// has a manifest.
    /// </summary>
    private static async Task<HotUpdateManifest> LoadAndReadAsync(IByteLoader byteLoader, string manifestPath) =>
        HotUpdateManifestJson.Read(await byteLoader.LoadBytesAsync(manifestPath, DownloadLimits.ManifestBytes))
            ?? throw new InvalidOperationException($"Release bootstrap manifest could not be parsed: {manifestPath}");

    /// <summary>Every failure is a result. The path is for the caller's bookkeeping and takes no part.</summary>
    public async Task<AotReleaseBootstrapPreflightResult> ResolveAsync(
        HotUpdateManifest? currentManifest, string? currentManifestPath, CancellationToken cancellationToken)
    {
        // These local checks run before any request and are not retryable, since asking again with
        // the same manifest and configuration would end the same way.
        if (currentManifest is null)
            return Failed("aot_preflight_manifest_missing", retryable: false);
        if (!runtimeConfig.HasApiBaseUrl)
            return Failed("backend_api_base_url_missing", retryable: false);
        if (!HasValidInstalledVersionState(currentManifest))
            return Failed("installed_version_state_invalid", retryable: false);

        try
        {
            // The identity is resolved before the request begins, so a failing identity store
            // means nothing is sent. It is called inside the try block so that its exception also
            // becomes a result.
            var response = await SendBootstrapAsync(currentManifest, ResolveIdentity(), cancellationToken);
            return await ActOnAsync(response, currentManifest, cancellationToken);
        }
        catch (Exception exception)
        {
            // A known failure keeps its own reason and retry flag. Anything unexpected is reduced
            // to one general reason, and its exception details are not passed on.
            return exception switch
            {
                AotReleaseBootstrapException known => Failed(known.Reason, known.Retryable),
                OperationCanceledException => Failed("aot_preflight_cancelled", retryable: true),
                _ => Failed(UnexpectedFailure, retryable: true),
            };
        }
    }

    /// <summary>The first value trimmed when it is not blank, else the fallback trimmed, else "".</summary>
    private static string FirstNonEmpty(string? value, string? fallback) => FirstNonBlankTrimmed(value, fallback);

    private static bool AllExact(params string?[] versions) => versions.All(HasExactValue);

    /// <summary>
    /// Both versions must be present; a manifest with just one of them does not count as having
    /// runtime content.
    /// </summary>
    private static bool HasInstalledRuntimeContent(HotUpdateManifest manifest) =>
        NoneBlank(manifest.hotUpdateVersion, manifest.resourceVersion);

    /// <summary>
    /// Content versions have to be consistent: a hot update version together with a resource
    /// version passes, and so do five blank ones, which is a first install. A hot update version
    /// without a resource version is a half-recorded state and fails.
    /// </summary>
    private bool HasValidInstalledVersionState(HotUpdateManifest manifest)
    {
        string?[] contentVersions =
        [
            manifest.hotUpdateVersion, manifest.resourceVersion, manifest.configVersion, manifest.metadataVersion, manifest.catalogVersion,
        ];

        // An empty configured client version means there is nothing to compare. Otherwise it must
        // equal the manifest's exactly, because the configured value is the one reported to the
        // backend.
        return AllExact(manifest.clientVersion, manifest.aotVersion, manifest.protocolVersion, manifest.configSchemaVersion)
            && (HasInstalledRuntimeContent(manifest) || contentVersions.All(string.IsNullOrWhiteSpace))
            && (runtimeConfig.ClientVersion.Length == 0 || runtimeConfig.ClientVersion == manifest.clientVersion);
    }

    private BackendDeviceIdentity ResolveIdentity()
    {
        BackendDeviceIdentity? identity;
        try
        {
            // Whatever the store throws is replaced by one reason code that is not retryable, so
            // the player is not asked to retry it.
            identity = identityStore.GetOrCreate(runtimeConfig);
        }
        catch (Exception)
        {
            throw new AotReleaseBootstrapException("aot_preflight_identity_failed");
        }

        // A null identity and one that reports itself invalid are treated the same.
        return identity is { IsValid: true } ? identity : throw new AotReleaseBootstrapException("aot_preflight_identity_invalid");
    }

    /// <summary>
    /// Only answers under the known contract are acted on. Content actions go on to
    /// ApplyContentAsync; the other actions are turned into results here without changing anything
    /// on the device.
    /// </summary>
    private async Task<AotReleaseBootstrapPreflightResult> ActOnAsync(
        AotReleaseBootstrapResponse response, HotUpdateManifest manifest, CancellationToken cancellationToken)
    {
        if (response.ContractVersion != ContractVersion)
            return Failed("bootstrap_contract_incompatible", retryable: false);

        // The guarded "none" arm must stay first: "none" without installed content would leave
        // nothing to run, so it fails. With content installed, "none" takes the same path as an
        // update. A blocked or unknown action is retryable, which lets the player ask again once
        // the backend's answer has changed.
        return response.UpdateAction switch
        {
            "none" when !HasInstalledRuntimeContent(manifest) => Failed("bootstrap_first_install_update_missing", retryable: false),
            "none" or "softHotUpdate" or "forceHotUpdate" => await ApplyContentAsync(response, manifest, cancellationToken),
            "forceReinstall" => ReinstallRequired(
                StartupExternalUpdatePolicy.SelectUrl(response.StoreUrls?.ForceReinstallUrl, response.StoreUrls?.StoreUrl),
                response.TargetVersions?.AppVersion,
                response.AppUpdate),
            "blocked" => Failed(FirstNonEmpty(response.ReasonCode, "bootstrap_blocked"), retryable: true),
            _ => Failed("bootstrap_update_action_unknown", retryable: true),
        };
    }
}
