/*
 * Walks one startup without loading code: WalkAsync reads the packaged configuration, resolves
 * access, checks the release, prepares the content and stores the file set, each step building on
 * the one before. A refusal leaves as an exception, so the later steps, storing included, do not
 * happen. The steps share one byte loader, one process state and one service registry, which the
 * constructor fills. ReadConfiguration and Dispose work on Engine.Current, so the same engine must
 * be in place from the walk to the disposal.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Resource;

namespace Quillmere.Mutation.Tests;

/// <summary>
/// What a boot does with the outside documents, with its real services, up to the moment that code would be loaded; then the set is
/// stored as a promotion would store it. Unlike a boot, it can be walked again and again in one process.
/// </summary>
internal sealed class RoadToTheCode : IStartupDownloadInteraction, IDisposable
{
    private readonly PackagedContentSource packaged = PackagedContentSource.CreateForCurrentPlayer();
    private readonly HttpClientBackendHttpTransport transport = new();
    private readonly StartupProcessState state = new();
    private readonly ServiceRegistry services = new();
    private readonly StartupDownloadByteLoader bytes;

    public RoadToTheCode()
    {
        bytes = new StartupDownloadByteLoader(DefaultByteLoaderFactory.Create(), packagedContent: packaged);
        PlatformBootstrapMinimal.Register(services, bytes);
        services.Register<IRemoteResourceCatalogLoader>(new AssetDeliveryRemoteResourceCatalogLoader(bytes, packaged, state));
        services.Register<IAssetDeliveryDownloadPlanner>(new AssetDeliveryDownloadPlanner());
        services.Register<IAssetDeliveryDownloadScheduler>(new AssetDeliveryRequiredDownloadScheduler(services, 6));
        // This object is passed as the download interaction, so ConfirmDownloadAsync agrees to
        // downloads with no player to ask.
        services.Register<IStartupContentPreparationService>(new StartupContentPreparationService(services, bytes, this, 8));
    }

    public async Task WalkAsync()
    {
        await packaged.InitializeAsync(default);
        var config = ReadConfiguration();
        var access = await new StartupAccessResolutionService().ResolveAsync(config, transport, default);
        var release = await CheckReleaseAsync(access.Config);
        var manifest = await PrepareAsync(release);

        var slots = services.Get<LastKnownGoodFileSetCache>();
        await slots.MaterializeAsync(manifest, release.PackageManifestPath, bytes);
        slots.PruneOldSlots("", "", 1);
    }

    public Task<bool> ConfirmDownloadAsync(StartupDownloadSummary summary, CancellationToken cancellationToken) => Task.FromResult(true);

    // The packaged source stays open: packed bundles are routed to the first one for as long as the process lives.
    public void Dispose()
    {
        var assets = Engine.Current.Assets;
        // Copied first, since the loop removes from the collection it walks.
        foreach (var locator in assets.Locators.ToList())
            assets.RemoveLocator(locator);
    }

    private static RuntimeHotUpdateManifestConfig ReadConfiguration()
    {
        var package = AppPackage.Read(Engine.Current.App.PackageFile);
        // The value is dropped; the property is read so that whatever reading it does to a damaged
        // package happens here too.
        _ = package.Version;
        // The configuration is loaded from the engine's resources, so the package's texts must be
        // registered first.
        foreach (var (path, text) in package.TextResources)
            Engine.Current.Resources.Register(path, () => new TextAsset(text));
        return RuntimeHotUpdateManifestConfig.LoadFromResources() ?? throw new InvalidOperationException("No configuration.");
    }

    private async Task<AotReleaseBootstrapPreflightResult> CheckReleaseAsync(RuntimeHotUpdateManifestConfig config)
    {
        var installed = HotUpdateManifest.EditorSimulation();
        // The installed manifest must carry the configuration's build identity before it goes into
        // the release check.
        config.ApplyBuildIdentityTo(installed);
        var preflight = new AotReleaseBootstrapPreflight(
            config.ToBackendRuntimeConfig(), transport, new PreferencesBackendDeviceIdentityStore(),
            services.Get<IRuntimeCompatibilitySetUpdateService>(), services.Get<IExternalUrlLauncher>());

        var result = await preflight.ResolveAsync(installed, "", default);
        // Registered before the loader runs, because PrepareAsync hands it the same registry.
        if (result.ConfigContent is { } configContent)
            services.Register(configContent);
        return result.Updated ? result : throw new InvalidOperationException(result.Reason);
    }

    private async Task<HotUpdateManifest> PrepareAsync(AotReleaseBootstrapPreflightResult release)
    {
        HotUpdateManifest? loaded = null;
        // The loader delivers by callback: the manifest lands in loaded, and at the first runtime
        // side effect the other callback throws to get out before code is loaded. Exceptions of
        // other types pass to the caller.
        var loader = new ManifestHotUpdateRuntimeLoader(
            bytes, release.PackageManifestPath, release.RuntimeManifestSha256, manifest => loaded = manifest,
            onRuntimeSideEffectStarted: () => throw new ArrivedException(),
            expectedDataMode: release.DataMode, runtimeResourcesBase: release.RuntimeContentRequest.ResourcesBase)
        { ProcessState = state };

        try
        {
            await loader.InvokeAsync(new HotUpdateContext(services, new HotUpdateManifest(), new EngineQuillLogger()));
        }
        catch (ArrivedException)
        {
            // Code can be loaded only once in a process, and the next mutant needs this one.
        }

        // Relies on the manifest callback having run before the loader arrived or returned.
        return loaded!;
    }

    /// <summary>
    /// Private, so no other class can catch it by name; its Quillmere namespace also keeps the
    /// watchman from counting it as an accident.
    /// </summary>
    private sealed class ArrivedException : Exception;
}
