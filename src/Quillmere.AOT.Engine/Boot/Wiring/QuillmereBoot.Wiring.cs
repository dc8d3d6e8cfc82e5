using Quillmere.AOT.Backend;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Resource;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    private const int ConcurrentResourceRequests = 6;

    /// <summary>The services that last as long as the process. Later ones resolve earlier ones, so the order matters.</summary>
    private (ServiceRegistry Services, PlatformBootstrapSession Platform) BuildProcess()
    {
        AssetDeliveryCatalogReadiness.Reset();
        var services = processBaseServices = new ServiceRegistry();

        var packagedContent = PackagedContentSource.CreateForCurrentPlayer();
        services.Register<IPackagedContentSource>(packagedContent);
        processByteLoader = new StartupDownloadByteLoader(
            DefaultByteLoaderFactory.Create(), cacheRoot: null, cacheMode: null,
            StartupDownloadByteLoader.DefaultMaxConcurrentDownloads, packagedContent, StartupDownloadByteLoader.DefaultSnapshotBudgetBytes);
        var assetProvider = new AssetDeliveryAssetProvider();

        platformSession = PlatformBootstrapMinimal.Register(services, processByteLoader);
        AudioGestureUnlockProbe.Ensure(services.Get<IAudioOutputService>());

        services.Register<IStartupLoadingState>(AotLoadingStatusView.StartupState);
        services.Register<IByteLoader>(processByteLoader);
        services.Register<IBackendHttpTransport>(new HttpClientBackendHttpTransport());
        services.Register<IBackendRealtimeTransport>(PersistentBackendRealtimeTransportHost.GetOrCreate());
        services.Register<IAssetProvider>(assetProvider);
        services.Register<IRemoteResourceCatalogLoader>(new AssetDeliveryRemoteResourceCatalogLoader(processByteLoader, packagedContent));
        services.Register<IAssetDeliveryDownloadPlanner>(new AssetDeliveryDownloadPlanner());
        RegisterUpdateInteraction(services);
        services.Register<ISceneNavigator>(new AssetDeliverySceneNavigator(assetProvider));
        services.Register<IGameAccountInteraction>(new GameAccountInteraction());
        services.Register<IRuntimeNetworkDisconnectPromptService>(new RuntimeNetworkDisconnectPromptService());
        return (services, platformSession);
    }

    private void RegisterUpdateInteraction(ServiceRegistry services)
    {
        var interaction = new AotStartupUpdateInteraction(services.Get<IExternalUrlLauncher>(), services.Get<IAppUpdateService>());
        processDownloadInteraction = interaction;
        services.Register<IStartupDownloadInteraction>(interaction);
        services.Register<IStartupReinstallService>(interaction);
        services.Register<IStartupAppUpdateService>(interaction);
    }

    /// <summary>A copy of the process registry, so that nothing a session or its gameplay module registers reaches the next one.</summary>
    private ServiceRegistry BuildSessionServices()
    {
        var services = processBaseServices!.CreateChildCopy();
        PlatformBootstrapMinimal.RegisterSessionScopedServices(services);
        services.Register<IHotUpdateStartupTaskRegistry>(new HotUpdateStartupTaskRegistry());
        services.Register<IStartupProgressReporter>(new AotLoadingProgressReporter());

        var retry = new AotLoadingRetryService();
        services.Register<IStartupRetryService>(retry);
        services.Register<IStartupLoginInteraction>(retry);
        services.Register<IStartupRetryDetailService>(retry);
        services.Register<IStartupRestartService>(
            new StartupRestartService(ProcessState, PresentProcessRestart, TryBeginInProcessSessionReset));

        activeSessionResetRegistry = new StartupSessionResetRegistry(
            failure => processLogger.Warning($"[Quillmere.SessionReset] Cleanup callback failed: {failure}"));
        services.Register<IStartupSessionResetRegistry>(activeSessionResetRegistry);
        services.Register<IAssetDeliveryDownloadScheduler>(
            new AssetDeliveryRequiredDownloadScheduler(services, ConcurrentResourceRequests));

        // As many workers as the byte loader runs loads at once.
        var preparation = new StartupContentPreparationService(
            services, processByteLoader!, processDownloadInteraction!, StartupDownloadByteLoader.DefaultMaxConcurrentDownloads);
        services.Register<IStartupContentPreparationService>(preparation);
        activeSessionResetRegistry.Register(preparation.Dispose);
        return services;
    }

    /// <summary>Keeps the one realtime transport alive, whatever becomes of sessions and of the boot component.</summary>
    internal sealed class PersistentBackendRealtimeTransportHost : Component
    {
        private static PersistentBackendRealtimeTransportHost? activeHost;

        private HttpClientBackendRealtimeTransport? transport;

        public static HttpClientBackendRealtimeTransport GetOrCreate()
        {
            if (activeHost is { IsAlive: true, transport: { } existing })
                return existing;

            var owner = new SceneObject("Quillmere Backend Realtime Transport");
            owner.KeepAcrossScenes();
            activeHost = owner.Add<PersistentBackendRealtimeTransportHost>();
            return activeHost.transport = new HttpClientBackendRealtimeTransport();
        }

        protected override void OnDestroy()
        {
            transport?.Dispose();
            transport = null;
            if (activeHost == this)
                activeHost = null;
        }
    }
}
