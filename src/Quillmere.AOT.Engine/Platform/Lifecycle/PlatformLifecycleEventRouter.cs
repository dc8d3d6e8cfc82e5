/*
 * Filters engine and host callbacks before they reach the lifecycle service. Pause and visibility
 * callbacks are compared with the service's background flag, and what remains goes through Record,
 * which adds the first-screen mark. After Dispose nothing is recorded any more.
 */
using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>What a host reports by itself.</summary>
[Flags]
public enum PlatformLifecycleHostCapabilities
{
    None = 0,
    MemoryWarning = 1,
    Visibility = 2,
}

/// <summary>Decides which engine and host callbacks become events, and marks those before the first screen as inert.</summary>
public sealed class PlatformLifecycleEventRouter(PassivePlatformLifecycleService service, Func<bool>? isBeforeFirstScreen) : IDisposable
{
    private readonly PassivePlatformLifecycleService service = service ?? throw new ArgumentNullException(nameof(service));
    private bool firstScreenWasVisible;
    private bool disposed;

    public PlatformLifecycleHostCapabilities HostCapabilities { get; private set; }

    public void SetHostCapabilities(PlatformLifecycleHostCapabilities capabilities)
    {
        if (!disposed)
            HostCapabilities = capabilities;
    }

    public void SetFirstScreenQuery(Func<bool>? query) => isBeforeFirstScreen = query;

    public void OnEngineMemoryWarning()
    {
        // A host that reports memory warnings itself would otherwise cause two events for one
        // shortage.
        if (!HostCapabilities.HasFlag(PlatformLifecycleHostCapabilities.MemoryWarning))
            Record(PlatformLifecycleEventKind.MemoryWarning, "unity_low_memory");
    }

    public void OnHostMemoryWarning() => Record(PlatformLifecycleEventKind.MemoryWarning, "wechat_memory_warning");

    public void OnEnginePause(bool paused)
    {
        // Pause and visibility share one flag: after HostHide, a pause is dropped as a repeat, and
        // whichever of resume and show comes first ends the background state.
        if (service.IsBackgrounded == paused)
            return;
        if (paused)
            Record(PlatformLifecycleEventKind.Pause, "unity_pause");
        else
            Record(PlatformLifecycleEventKind.Resume, "unity_resume");
    }

    public void OnHostVisibility(bool backgrounded)
    {
        if (service.IsBackgrounded == backgrounded)
            return;
        if (backgrounded)
            Record(PlatformLifecycleEventKind.HostHide, "wechat_hide");
        else
            Record(PlatformLifecycleEventKind.HostShow, "wechat_show");
    }

    public void Dispose()
    {
        isBeforeFirstScreen = null;
        disposed = true;
        HostCapabilities = PlatformLifecycleHostCapabilities.None;
    }

    private void Record(PlatformLifecycleEventKind kind, string reasonCode)
    {
        if (disposed)
            return;
        // Once the query has answered false, the flag stays set and the query is not asked again.
        // Without a query the comparison yields false, so events stay inert.
        firstScreenWasVisible = firstScreenWasVisible || isBeforeFirstScreen?.Invoke() == false;
        service.Record(kind, isInertBeforeFirstScreen: !firstScreenWasVisible, reasonCode);
    }
}
