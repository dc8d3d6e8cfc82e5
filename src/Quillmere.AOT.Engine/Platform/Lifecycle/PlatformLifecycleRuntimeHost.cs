using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>The one component of the process that hears the engine's and the host's lifecycle callbacks.</summary>
public sealed class PlatformLifecycleRuntimeHost : Component
{
    private static PlatformLifecycleRuntimeHost? activeHost;

    private readonly PassivePlatformLifecycleService service = new();
    private readonly PlatformLifecycleEventRouter router;
    private bool disposed;

    public PlatformLifecycleRuntimeHost() => router = new PlatformLifecycleEventRouter(service, isBeforeFirstScreen: null);

    /// <summary>The live host's service, which from now on asks the given query. Without an engine, one that hears nothing.</summary>
    public static PassivePlatformLifecycleService GetOrCreate(Func<bool>? isBeforeFirstScreen)
    {
        if (!Engine.IsRunning)
            return new PassivePlatformLifecycleService();

        if (activeHost is not { IsAlive: true, disposed: false })
            activeHost = CreateHost();
        activeHost.router.SetFirstScreenQuery(isBeforeFirstScreen);
        return activeHost.service;
    }

    // A mini-game host sends these three by name; their text means nothing.
    public void OnHostMemoryWarning(string _) => router.OnHostMemoryWarning();

    public void OnHostHide(string _) => router.OnHostVisibility(backgrounded: true);

    public void OnHostShow(string _) => router.OnHostVisibility(backgrounded: false);

    protected override void OnCreate() => Engine.Current.LowMemory += router.OnEngineMemoryWarning;

    protected override void OnPauseChanged(bool paused) => router.OnEnginePause(paused);

    protected override void OnQuit() => DisposeCallbacks();

    protected override void OnDestroy()
    {
        DisposeCallbacks();
        if (activeHost == this)
            activeHost = null;
    }

    private static PlatformLifecycleRuntimeHost CreateHost()
    {
        var owner = new SceneObject("Quillmere Platform Lifecycle");
        owner.Name += $" {owner.Id}";
        owner.KeepAcrossScenes();
        return owner.Add<PlatformLifecycleRuntimeHost>();
    }

    // A quit is followed by the destruction, and only the first of them lets go.
    private void DisposeCallbacks()
    {
        if (disposed)
            return;

        disposed = true;
        Engine.Current.LowMemory -= router.OnEngineMemoryWarning;
        router.Dispose();
    }
}
