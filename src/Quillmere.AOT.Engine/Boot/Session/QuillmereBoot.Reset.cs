/*
 * Restarts the boot session without restarting the process. TryBeginInProcessSessionReset refuses
 * or accepts the request; on acceptance it supersedes the running session and starts a routine
 * that runs the cleanups, returns to the loading scene, clears process state and begins a new
 * session. The generation counter and the in-progress flag are shared with the other boot
 * routines, which use IsSuperseded to learn that they must stop.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.AOT.Boot;

public sealed partial class QuillmereBoot
{
    /// <summary>
    /// Detached by the reset routine before it is run, so one session's cleanups are not run again
    /// by a later reset.
    /// </summary>
    private StartupSessionResetRegistry? activeSessionResetRegistry;
    private bool inProcessSessionResetMode;
    /// <summary>
    /// Set when a reset is accepted and cleared just before the new session starts. Meanwhile each
    /// generation counts as superseded and a second reset is refused.
    /// </summary>
    private bool sessionResetInProgress;
    private int activeBootSessionGeneration;

    /// <summary>A superseded session must not touch the screen, the preferences or the process state: they are the next one's.</summary>
    private bool IsSuperseded(int generation) => sessionResetInProgress || generation != activeBootSessionGeneration;

    private bool TryBeginInProcessSessionReset(StartupRestartReason reason, string? source)
    {
        // False means that nothing was changed and the current session goes on.
        if (!IsActiveAndEnabled || sessionResetInProgress || processBaseServices is null || cancellation.IsCancellationRequested)
            return false;

        // Raised before the old session is cancelled, because cancelling can run its continuations
        // at once and they must already see themselves as superseded.
        sessionResetInProgress = true;
        SupersedeSession();
        processLogger.Info($"[Quillmere.SessionReset] Starting in-process session reset;reason={reason};source={source}");
        StartBootRoutine(RunInProcessSessionResetRoutine(reason));
        return true;
    }

    // The generation silences the session's routine. Its gate, picker and loader run on by themselves, and must be cancelled:
    // a loader left running would enter the gameplay module a second time.
    private void SupersedeSession()
    {
        activeBootSessionGeneration++;
        // The new source and token are in place before the old source is cancelled, so code woken
        // by the cancellation does not pick up the old token from the field. The old source is
        // disposed on leaving the method, after Cancel.
        using var superseded = startupCancellation;
        startupCancellation = new CancellationTokenSource();
        cancellation = startupCancellation.Token;
        superseded.Cancel();
    }

    private IEnumerable<Wait> RunInProcessSessionResetRoutine(StartupRestartReason reason)
    {
        ShowLoadingScreen();
        (var cleanups, activeSessionResetRegistry) = (activeSessionResetRegistry, null);
        // The cleanups finish before the scene changes.
        if (cleanups is not null)
            yield return Wait.For(cleanups.ResetAllAsync());

        yield return Wait.For(AsOwnSceneLoad(
            processBaseServices!.TryGet<ISceneNavigator>(out var navigator) ? ReturnToOwnScene(navigator) : LoadOwnSceneDirectly()));

        LastError = null;
        HotUpdateEntryInvoked = false;
        ProcessState.ResetManualAccountLogin();
        // Cleared last, after the state above is fresh. If it were still set when the session
        // below starts, IsSuperseded would be true for it from the beginning.
        sessionResetInProgress = false;

        // Only an account standby sends the player back to the login and demands a fresh one; for
        // other reasons both arguments are false.
        var signedOut = reason == StartupRestartReason.AccountStandby;
        yield return Wait.For(
            RunBootSessionRoutine(isInProcessReset: true, returningToLogin: signedOut, requiresFreshAccountLogin: signedOut));
    }

    private IEnumerable<Wait> ReturnToOwnScene(ISceneNavigator navigator)
    {
        (navigator as IPreloadableSceneNavigator)?.DiscardPreloadedScene(null);
        var load = navigator.LoadSceneAsync(AotLoadingSceneName);
        yield return Wait.For(load);

        // A faulted load is logged and the scene is then loaded directly through the engine, so
        // the reset does not stop in the old scene. GetBaseException unwraps the task's aggregate
        // to log the actual cause.
        if (load.Exception?.GetBaseException() is { } failure)
        {
            processLogger.Warning($"[Quillmere.SessionReset] Failed to return to AOT loading scene: {failure.Message}");
            Engine.Current.Scenes.Load(AotLoadingSceneName);
        }

        yield return Wait.NextFrameAtOnce;
    }

    /// <summary>
    /// Without a host activity this does nothing. Only HostException is tolerated; other exceptions
    /// reach the caller.
    /// </summary>
    private static void ConsumeManualAccountLogin()
    {
        try
        {
            Engine.Current.Host.Activity?.ConsumeManualAccountLogin();
        }
        catch (HostException)
        {
            // The login then goes ahead with whatever account the host remembers.
        }
    }
}
