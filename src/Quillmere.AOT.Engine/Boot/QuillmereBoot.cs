using System.Numerics;
using Quillmere.AOT.Content;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.UI.Splash;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Platform.Bugly;
using Quillmere.Resource;

namespace Quillmere.AOT.Boot;

/// <summary>
/// Owns the process: it builds the services, shows the first screen, runs a boot session, and stays for session resets and restarts.
/// A session is in the Session folder; installed content, the load and its fallback are in Recovery.
/// </summary>
public sealed partial class QuillmereBoot : Component
{
    public const string AotLoadingSceneName = "scene_aot_loading";
    /// <summary>For the gameplay module: the launcher itself never loads it.</summary>
    public const string MergeSceneName = AssetDeliverySceneNavigator.MergeSceneName;

    private static readonly TimeSpan LongestBundleExpiry = TimeSpan.FromDays(14);

    private static QuillmereBoot? activeBoot;

    // Two choices, both kept across session resets: the installed content that is reported to the backend, and the content that the
    // backend selected for this boot. Only the second is ever loaded, unless the fallback takes over.
    private static string selectedNextBootPackageManifestPath = "";
    private static string selectedLocalInstalledManifestHash = "";
    private static string selectedLocalInstalledCompatibleSetFingerprint = "";
    private static int selectedLocalInstalledCompatibleSetRequiredFileCount;

    private static string selectedCurrentBootPackageManifestPath = "";
    private static RuntimeManifestTrust selectedCurrentBootTrust = RuntimeManifestTrust.Empty;

    private PlatformBootstrapSession? platformSession;

    /// <summary>Replaced when a session is superseded, and cancelled with it; cancelled and disposed when the boot is destroyed.</summary>
    private CancellationTokenSource startupCancellation = new();

    private Routine? lastKnownGoodPromotion;
    private ServiceRegistry? processBaseServices;
    private StartupDownloadByteLoader? processByteLoader;
    private IStartupDownloadInteraction? processDownloadInteraction;
    private StartupSessionResetRegistry? activeSessionResetRegistry;
    private readonly EngineQuillLogger processLogger = new();
    private bool inProcessSessionResetMode;
    private bool sessionResetInProgress;
    private int activeBootSessionGeneration;
    private bool loadingOwnScene;

    /// <summary>The gameplay entry of the current session ran and its start-up tasks finished.</summary>
    public bool HotUpdateEntryInvoked { get; private set; }

    /// <summary>The last boot failure; null after a successful session.</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// Ends the waits of the current session, when it is superseded or the boot is destroyed. Read only while the boot is alive:
    /// its routines stop before the source is disposed.
    /// </summary>
    private CancellationToken SessionCancellation => startupCancellation.Token;

    private static StartupProcessState ProcessState => StartupProcessState.Shared;

    protected override void OnCreate()
    {
        if (activeBoot is { IsAlive: true })
        {
            StandDownFor(activeBoot);
            return;
        }

        activeBoot = this;
        QuillmereAndroidFrameRatePolicy.ApplyStartup();
        EnsureStartupCamera();
        AotStartupSplashPlayer.TryPlay();
        Owner.KeepAcrossScenes();
    }

    protected override void OnStart() => StartBootRoutine(ProcessState.RequiresNewProcess ? RefuseReentry() : StartProcess());

    protected override void OnDestroy()
    {
        startupCancellation.Cancel();
        startupCancellation.Dispose();
        platformSession?.Dispose();
        platformSession = null;
        if (activeBoot == this)
            activeBoot = null;
    }

    private void StandDownFor(QuillmereBoot active)
    {
        Enabled = false;
        Owner.Destroy();

        // The loading scene always brings a boot component along, also when the active boot itself returns to it.
        if (!active.loadingOwnScene && ProcessState.RequiresNewProcess)
            PresentProcessRestart(ProcessState.RequestRestart(StartupRestartReason.BootReentry, "duplicate_boot"));
    }

    private IEnumerable<Wait> RefuseReentry()
    {
        yield return Wait.For(AsOwnSceneLoad(LoadOwnSceneDirectly()));

        AotLoadingStatusView.EnsureGlobalView();
        var restart = ProcessState.RequestRestart(StartupRestartReason.BootReentry, "boot_reentry");
        LastError = restart.Message;
        PresentProcessRestart(restart);
        Owner.Destroy();
    }

    private IEnumerable<Wait> StartProcess()
    {
        var (services, platform) = BuildProcess();
        yield return Wait.NextFrameAtOnce;
        yield return Wait.For(AsOwnSceneLoad(LoadOwnSceneThrough(services.Get<ISceneNavigator>())));

        ShowLoadingScreen();
        RecordMarker(services, StartupMarkerCode.AotLoadingUiCreated, "created", "");
        var packagedIndex = services.Get<IPackagedContentSource>().InitializeAsync(SessionCancellation);
        var requiresFreshAccountLogin = Engine.Current.Preferences.GetInt(StartupProcessState.AccountStandbyKey) == 1;
        yield return Wait.NextFrameAtOnce;

        AotStartupSplashPlayer.NotifyAotFirstScreenVisible();
        yield return Wait.For(AotStartupSplashPlayer.PlayAndWait());
        yield return Wait.For(WaitOrAbandon(packagedIndex));

        HandOffFirstScreen(services, platform);
        yield return Wait.For(WaitForGameEntry(services));
        yield return Wait.For(RunBootSessionRoutine(isInProcessReset: false, returningToLogin: false, requiresFreshAccountLogin));
    }

    private static void ShowLoadingScreen()
    {
        AotLoadingStatusView.EnsureGlobalView();
        AotLoadingStatusView.SetGlobalStatus(UpdateText.Get("start.loading"));
        AotLoadingStatusView.SetGlobalProgress(StartupProgress.Indeterminate);
    }

    private static void HandOffFirstScreen(ServiceRegistry services, PlatformBootstrapSession platform)
    {
        platform.HostStartupOverlay.NotifyAotFirstScreenVisible();
        BuglyCrashReportingHost.StartAfterFirstScreen(services);
        AndroidOfficialApkUpdateService.TryCleanupStaleDownloads();
        DeleteInterruptedWrites();
        ConfigureAssetBundleCacheExpiration();
        QuillmereAndroidFrameRatePolicy.ApplyInteractive();
    }

    // Only before the first session is it certain that nobody is writing, which is why pruning leaves temporary files alone.
    private static void DeleteInterruptedWrites()
    {
        AtomicFile.DeleteLeftovers(ManifestManagedRuntimeFileCache.DefaultRootPath, recursive: true);
        AtomicFile.DeleteLeftovers(LastKnownGoodFileSetCache.DefaultRoot, recursive: true);
        AtomicFile.DeleteLeftovers(LocalFileCacheService.DefaultRoot);
        AtomicFile.DeleteLeftovers(StagingArea.RootOrDefault(stagingRoot: null));
    }

    private IEnumerable<Wait> WaitForGameEntry(IServiceRegistry services) =>
        WaitOrAbandon(AotLoadingStatusView.WaitForGameEntryAsync(services.Get<IExternalUrlLauncher>(), SessionCancellation));

    private static void EnsureStartupCamera()
    {
        var camera = Engine.Current.Scenes.Find<Camera>() ?? CreateMainCamera();
        camera.Enabled = true;
        camera.ClearsToBackground = true;
        camera.Background = Color.Black;
    }

    private static Camera CreateMainCamera()
    {
        var owner = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) };
        owner.Add<AudioListener>();
        return owner.Add<Camera>(camera => (camera.NearPlane, camera.FarPlane, camera.Depth) = (0.3f, 1000, -1));
    }

    private static void ConfigureAssetBundleCacheExpiration()
    {
        try
        {
            var cache = Engine.Current.Assets.Cache;
            if (cache.Expiry > LongestBundleExpiry)
                cache.Expiry = LongestBundleExpiry;
        }
        catch (Exception)
        {
            // Nothing to report: a longer expiry only keeps unused bundles longer.
        }
    }
}
