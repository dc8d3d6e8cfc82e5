/*
 * Turns a bare engine into this application. Describe gathers the package and folder facts, and
 * Install then registers the compiled-in content, the package's texts and the desktop's host
 * services, in that order. StartupHooks is the separate list of actions that run before the first
 * scene.
 */
using Quillmere.AOT;
using Quillmere.AOT.Boot;
using Quillmere.AOT.Network;
using Quillmere.AOT.UI.Loading;
using Quillmere.Desktop.Host;
using Quillmere.Desktop.Launch;
using Quillmere.Desktop.Screens;
using Quillmere.Framework;

namespace Quillmere.Desktop;

/// <summary>Everything that makes an engine this application, whichever window the engine draws in.</summary>
internal static class DesktopApplication
{
    /// <summary>What <see cref="Engine.Start"/> runs before the first scene, in this order.</summary>
    public static IReadOnlyList<Action> StartupHooks { get; } =
    [
        HttpClientProxyPolicy.ApplyFromRuntimeStartup,
        AotLoadingStatusView.InitializeEventSystemBeforeSceneLoad,
        LocalDebugMarker.RegisterGmGate,
        AppEntryBoot.BeginLaunch,
    ];

    /// <summary>
    /// The folder and package paths matter beyond display: the host services read them from
    /// engine.App, and an update overwrites the file named by PackageFile.
    /// </summary>
    public static AppInfo Describe(AppPackage package, DataFolder data, string language) => new()
    {
        DataFolder = data.Path,
        TemporaryFolder = data.TemporaryPath,
        PackageFile = package.File,
        Version = package.Version,
        Language = language,
    };

    /// <param name="startSuccessor">Starts the process that takes over after a restart.</param>
    public static void Install(Engine engine, AppPackage package, Action startSuccessor)
    {
        InstallBuiltIns(engine);
        InstallPackage(engine, package);
        InstallHost(engine, startSuccessor);
    }

    /// <summary>The scenes, templates, fonts and texts that are compiled in. The engine starts with the first scene.</summary>
    public static void InstallBuiltIns(Engine engine)
    {
        BuiltInScenes.Register(engine.Scenes);
        BuiltInTexts.Register(engine.Resources);
        Theme.Register(engine.Resources);
        LoadingTemplates.Register(engine.Resources);
        DialogTemplates.Register(engine.Resources);
        ReconnectOverlayTemplate.Register(engine.Resources);
        ServerPickerTemplate.Register(engine.Resources);
    }

    private static void InstallPackage(Engine engine, AppPackage package)
    {
        // The text is already in memory; the factory only puts off creating the TextAsset until it
        // is called.
        foreach (var (path, text) in package.TextResources)
            engine.Resources.Register(path, () => new TextAsset(text));
    }

    private static void InstallHost(Engine engine, Action startSuccessor)
    {
        var host = engine.Host;
        // The host and the SDK must share this one instance. The launcher marks a manual login as
        // due through the host, and the SDK reads and clears that mark; with two instances the
        // mark would never reach the sign-in.
        var activity = new DesktopActivity();
        var sdk = new DesktopPublisherSdk(engine, activity);
        host.Activity = activity;
        host.PublisherSdk = sdk;
        // Consent is passed as a function, not as a value, so an answer given or withdrawn later
        // counts from the next report on.
        host.CrashReporting = new FileCrashReporting(engine.App.DataFolder, engine.Clock, () => sdk.HasConsent);
        host.Restart = new DesktopRestart(engine, startSuccessor);
        host.DeviceId = new NoDeviceId();
        host.Video = new NoVideo();
        // An unset variable does no harm here: AgreementPages accepts null and throws only when an
        // agreement's address is asked for.
        host.Agreements = new AgreementPages(Environment.GetEnvironmentVariable(AgreementPages.UrlVariable));
        host.Haptics = new NoHaptics();
        host.Support = new SupportPage(Environment.GetEnvironmentVariable(SupportPage.UrlVariable), host);
        host.System = new DesktopSystem();

        var trustedCertificate = Environment.GetEnvironmentVariable(DesktopAppUpdate.TrustedCertificateVariable);
        // Needs host.Restart to be set already, because the updater keeps the object it is given
        // now.
        host.AppUpdate = new DesktopAppUpdate(engine, host.Restart, trustedCertificate);
    }
}
