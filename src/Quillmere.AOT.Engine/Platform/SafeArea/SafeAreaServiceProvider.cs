namespace Quillmere.Platform.SafeArea;

/// <summary>Holds the process's safe-area service. Main thread only: the first use measures the window.</summary>
public sealed class SafeAreaServiceProvider
{
    private SafeAreaServiceProvider() { }

    public static SafeAreaServiceProvider Instance => field ??= new SafeAreaServiceProvider();

    public ISafeAreaService Current { get; private set; } = CreateDefaultService();

    /// <summary>Makes the service (a fresh default one for null) current until the handle is disposed.</summary>
    public IDisposable OverrideForTests(ISafeAreaService? service)
    {
        var handle = new RestoreHandle(this, Current);
        Restore(service);
        return handle;
    }

    private static EngineScreenSafeAreaService CreateDefaultService() => new();

    private void Restore(ISafeAreaService? service) => Current = service ?? CreateDefaultService();

    private sealed class RestoreHandle(SafeAreaServiceProvider? owner, ISafeAreaService previous) : IDisposable
    {
        public void Dispose()
        {
            owner?.Restore(previous);
            owner = null;
        }
    }
}
