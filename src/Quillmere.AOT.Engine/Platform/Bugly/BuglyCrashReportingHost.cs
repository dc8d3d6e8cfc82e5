/*
 * Ties the crash-reporting service to the engine's frame loop. Register puts a service into the
 * registry during a boot, and StartAfterFirstScreen later looks it up there, wraps it in a scene
 * object kept across scenes and starts it. The static active field marks the live host, through
 * which a later boot finds the same service again.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.Platform.Bugly;

/// <summary>Ticks the crash-reporting service once per frame. The process has one live host, which outlasts every boot.</summary>
public sealed class BuglyCrashReportingHost : Component
{
    private static BuglyCrashReportingHost? active;

    private BuglyCrashReportingService? service;

    /// <summary>Registers the live host's service, or a new one over the local diagnostics, and returns it.</summary>
    public static IPlatformDiagnosticsService Register(IServiceRegistry services, IPlatformDiagnosticsService localDiagnostics)
    {
        var service = active?.service ?? new BuglyCrashReportingService(localDiagnostics, new AndroidBuglyBridge());
        services.Register(service);
        return service;
    }

    public static void StartAfterFirstScreen(IServiceRegistry? services)
    {
        // Does nothing when a host is already live or when no BuglyCrashReportingService was
        // registered, so repeated calls are harmless.
        if (active is not null || ServiceIn(services) is not { } service)
            return;

        var owner = new SceneObject("QuillmereCrashReporting");
        owner.KeepAcrossScenes();
        active = owner.Add<BuglyCrashReportingHost>(host => host.service = service);
        service.StartAfterFirstScreen();
    }

    public static void SetRuntimeContext(IServiceRegistry? services, HotUpdateManifest? manifest) =>
        ServiceIn(services)?.SetRuntimeContext(manifest);

    protected override void OnUpdate() => service?.Tick();

    protected override void OnDestroy()
    {
        // Clears the slot only if this host holds it, so destroying another instance leaves the
        // live one registered.
        if (active == this)
            active = null;

        service?.Dispose();
        service = null;
    }

    private static BuglyCrashReportingService? ServiceIn(IServiceRegistry? services) =>
        services is not null && services.TryGet<BuglyCrashReportingService>(out var service) ? service : null;
}
