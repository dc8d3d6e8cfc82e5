/*
 * Keeps the latest lifecycle event and whether the app is in the background, and passes each
 * recorded event on to the subscribers of Changed.
 */
using Quillmere.AOT.Platform;
using static Quillmere.AOT.Platform.PlatformLifecycleEventKind;

namespace Quillmere.Platform;

/// <summary>Remembers and announces what it is told; it never looks at the platform itself.</summary>
public sealed class PassivePlatformLifecycleService : IPlatformLifecycleService, IPlatformLifecycleState
{
    public event Action<PlatformLifecycleEvent>? Changed;

    public PlatformLifecycleEvent LastEvent { get; private set; } =
        new(Foreground, PlatformTime.UnixNowMs(), IsInertBeforeFirstScreen: true, "platform_bootstrap_minimal");

    public bool IsBackgrounded { get; private set; }

    public void Record(PlatformLifecycleEventKind kind, bool isInertBeforeFirstScreen, string? reasonCode)
    {
        // Kinds outside these two groups, such as a memory warning, leave the flag as it was.
        IsBackgrounded = kind switch
        {
            Foreground or Resume or HostShow => false,
            Background or Pause or HostHide => true,
            _ => IsBackgrounded,
        };
        // Both properties are set before Changed is raised, so handlers already read the new
        // state.
        LastEvent = new PlatformLifecycleEvent(kind, PlatformTime.UnixNowMs(), isInertBeforeFirstScreen, reasonCode);
        Changed?.Invoke(LastEvent);
    }
}
