namespace Quillmere.AOT.Platform;

/// <summary>Reports what the host does to the app: showing, hiding, pausing, focus and memory pressure.</summary>
public interface IPlatformLifecycleService
{
    PlatformLifecycleEvent LastEvent { get; }

    /// <summary>Raised after <see cref="LastEvent"/> has been updated.</summary>
    event Action<PlatformLifecycleEvent>? Changed;
}

public interface IPlatformLifecycleState
{
    /// <summary>
    /// Set by Background, Pause and HostHide; cleared by Foreground, Resume and HostShow. Focus and memory events leave it as it is.
    /// </summary>
    bool IsBackgrounded { get; }
}

/// <summary>One change in the app's life cycle.</summary>
/// <param name="IsInertBeforeFirstScreen">It happened before the launcher's first screen and must not be acted on.</param>
public readonly record struct PlatformLifecycleEvent(
    PlatformLifecycleEventKind Kind,
    long CapturedAtUnixMs,
    bool IsInertBeforeFirstScreen,
    string? ReasonCode)
{
    public string ReasonCode { get => field ?? ""; init; } = ReasonCode ?? "";
}

public enum PlatformLifecycleEventKind
{
    Foreground = 0,
    Background = 1,
    Pause = 2,
    Resume = 3,
    FocusGained = 4,
    FocusLost = 5,
    MemoryWarning = 6,
    HostShow = 7,
    HostHide = 8,
}
