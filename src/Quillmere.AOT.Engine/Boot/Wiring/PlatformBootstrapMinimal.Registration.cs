using Quillmere.AOT.Backend;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Platform.Bugly;
using Quillmere.Platform.SafeArea;
using Quillmere.Platform.UnionSdk;

namespace Quillmere.Platform;

/// <summary>The one place that decides which implementation stands behind each platform contract.</summary>
public static partial class PlatformBootstrapMinimal
{
    public static PlatformBootstrapSession Register(IServiceRegistry services, IByteLoader byteLoader)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(byteLoader);

        var diagnostics = BuglyCrashReportingHost.Register(services, new LocalPlatformDiagnosticsService());
        diagnostics.RecordMarker(MarkerNow(StartupMarkerCode.AppLaunch, "start"));
        diagnostics.RecordMarker(MarkerNow(StartupMarkerCode.PlatformBootstrapMinimal, "registered"));

        var session = RegisterHostServices(services, diagnostics);
        RegisterContentAndUpdateServices(services, byteLoader);
        services.Register<IAudioOutputService>(new EngineAudioOutputPolicyService(startsUnlocked: false));
        RegisterHostFeedbackServices(services);
        services.Register<IAdService>(new NoopCommercialService("ads-noop"));
        RegisterPrivacyLoginAndPurchaseServices(services);
        services.Register<IShareService>(new NoopCommercialService("share-noop"));
        services.Register<INotificationService>(new NoopNotificationService());
        return session;
    }

    public static void RegisterSessionScopedServices(IServiceRegistry services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (!services.TryGet<IUnionSdkLoginSessionService>(out var login))
            throw new InvalidOperationException("UnionSDK login service is not registered.");

        services.Register<IDeferredLoginStartupService>(
            new UnionSdkDeferredStartupCoordinator(services, login, services.Get<IPlatformDiagnosticsService>(), null));
    }

    private static PlatformBootstrapSession RegisterHostServices(IServiceRegistry services, IPlatformDiagnosticsService diagnostics)
    {
        var overlay = new MinigameHostStartupOverlayService(diagnostics);
        var lifecycle = PlatformLifecycleRuntimeHost.GetOrCreate(() => !overlay.HasShownFirstScreen);
        var stabilityReporter = new StartupStabilityReporter(diagnostics);
        var safeArea = new SafeAreaContractAdapter(SafeAreaServiceProvider.Instance.Current);

        services.Register(diagnostics);
        services.Register<IPlatformEnvironmentService>(new EnginePlatformEnvironmentService(null, null, null, null));
        services.Register<IPlatformLifecycleService>(lifecycle);
        services.Register<IPlatformLifecycleState>(lifecycle);
        services.Register<ILaunchContextService>(new InertLaunchContextService());
        services.Register<AOT.Platform.ISafeAreaService>(safeArea);
        services.Register<IHostStartupOverlayService>(overlay);
        services.Register<IStartupStabilityReporter>(stabilityReporter);
        services.Register(stabilityReporter);
        services.Register<INetworkReachabilityService>(new StaticNetworkReachabilityService());
        return new PlatformBootstrapSession(diagnostics, stabilityReporter, overlay);
    }

    private static void RegisterContentAndUpdateServices(IServiceRegistry services, IByteLoader byteLoader)
    {
        var stagingRoot = StagingArea.DefaultRoot;
        var fileSetCache = new LastKnownGoodFileSetCache();
        var activation = new PreferencesRuntimeManifestActivationService();

        services.Register(fileSetCache);
        services.Register<IFileCacheService>(new LocalFileCacheService(LocalFileCacheService.DefaultRoot, stagingRoot));
        services.Register<ILastKnownGoodStore>(new PreferencesLastKnownGoodStore());
        services.Register<IRuntimeManifestActivationService>(activation);
        services.Register<IRuntimeCompatibilitySetUpdateService>(
            new RuntimeCompatibilitySetUpdateService(byteLoader, fileSetCache, activation));
        services.Register<ICustomerSupportService>(new AIHelpAndroidCustomerSupportService());
        services.Register(ExternalUrlLauncher);
        services.Register<IBackendDeviceIdentityStore>(new PreferencesBackendDeviceIdentityStore());
        services.Register<IDownloadService>(new ByteLoaderDownloadService(byteLoader, stagingRoot));
        services.Register<IMiniGamePackageService>(new NoopMiniGamePackageService());
        services.Register<IAppUpdateService>(new AndroidOfficialApkUpdateService());
        services.Register<IStoreUpdateService>(new NoopStoreUpdateService());
    }

    private static void RegisterHostFeedbackServices(IServiceRegistry services) =>
        services.Register<IHapticService>(new EngineHapticService(enabled: true));

    private static void RegisterPrivacyLoginAndPurchaseServices(IServiceRegistry services)
    {
        var bridge = new UnionSdkOfficialBridge();

        var privacy = new UnionSdkPrivacyService(bridge, bridge.EventSource, services.Get<IPlatformDiagnosticsService>());
        services.Register<IPrivacyGateService>(privacy);
        services.Register<IPrivacyConsentService>(privacy);
        services.Register<IAnalyticsConsentState>(privacy);

        var login = new UnionSdkLoginService(bridge, bridge.EventSource);
        services.Register<ILoginService>(login);
        services.Register<ILoginAttemptSource>(login);
        services.Register<IUnionSdkLoginSessionService>(login);
        services.Register<IPlatformAccountCenterService>(login);

        services.Register<IPurchaseService>(new UnionSdkPurchaseService(bridge, bridge.EventSource));
    }

    private static StartupMarker MarkerNow(StartupMarkerCode code, string resultCode) =>
        new(code, PlatformTime.UnixNowMs(), ProfileId: "", resultCode, ErrorCode: "");
}
