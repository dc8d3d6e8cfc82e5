using Quillmere.Framework.Hosting;

namespace Quillmere.Framework;

public sealed partial class Engine
{
    private TaskCompletionSource? frameEnd;

    /// <summary>The system is short of memory.</summary>
    public event Action? LowMemory;

    /// <summary>Focus came (true) or went, for listeners that are not components.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Frames a second that <see cref="Run"/> aims at.</summary>
    public int TargetFrameRate
    {
        get;
        set => field = Math.Max(1, value);
    } = 60;

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Runs the start-up hooks in order, then asks for the first built-in scene.</summary>
    public void Start(params IEnumerable<Action> beforeFirstScene)
    {
        foreach (var hook in beforeFirstScene)
            Log.Guard(hook);
        if (Scenes.BuiltInPaths is [var first, ..])
            Scenes.Load(first);
    }

    /// <summary>
    /// Whether the next frame has work waiting for it: a host message, a scene load, a routine that would go on or waits for the next
    /// frame, or a continuation posted outside the pump of posted work.
    /// </summary>
    internal bool HasWorkDue => context.HasFreshWork || Messages.HasQueued || Scenes.HasLoadsDue || Routines.AnyDue;

    /// <summary>
    /// Runs frames until <see cref="Quit"/> is called or the window is closed. A frame that work is waiting for follows at once;
    /// otherwise the loop rests to the target rate. Either way the screen is drawn no more often than the target rate: a frame that
    /// comes sooner after the last drawing, with more work due, leaves its changes to a later frame.
    /// </summary>
    public void Run()
    {
        long? lastDrawing = null;
        while (!IsQuitting)
        {
            var frameStart = Clock.GetTimestamp();
            RunFrameWork();
            if (lastDrawing is not { } drawn || Clock.GetElapsedTime(drawn) >= FrameInterval || !HasWorkDue)
            {
                Draw();
                lastDrawing = frameStart;
            }

            RestUntilNextFrame(frameStart);
        }

        Components.NotifyQuit();
    }

    /// <summary>Runs one frame, drawing what changed.</summary>
    public void RunFrame()
    {
        RunFrameWork();
        Draw();
    }

    private TimeSpan FrameInterval => TimeSpan.FromSeconds(1.0 / TargetFrameRate);

    private void RunFrameWork()
    {
        Time.BeginFrame();
        ReadWindowEvents();
        Log.Guard(Ui, static ui => ui.DispatchInput());
        Messages.Deliver();
        context.RunPosted();
        Scenes.RunPendingLoads();
        Components.Update();
        Routines.Resume();
        Components.LateUpdate();
        Scenes.RunPendingDestruction();
    }

    private void Draw()
    {
        Log.Guard(Ui, static ui => ui.LayOutAndDraw());
        Interlocked.Exchange(ref frameEnd, null)?.SetResult();
    }

    /// <summary>
    /// Completes once the screen shows what has been changed so far, at the end of the frame that draws it. Await it before work that
    /// blocks the main thread.
    /// </summary>
    public Task WhenFrameEnds() => (frameEnd ??= new()).Task;

    /// <summary>Ends the application after the current frame.</summary>
    public void Quit() => IsQuitting = true;

    /// <summary>Tells components that focus came or went. A host calls it when a screen of its own covers or uncovers the game.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
            return;
        HasFocus = focused;
        Components.NotifyFocus(focused);
        Log.Guard(() => FocusChanged?.Invoke(focused));
    }

    // What a worker finishes during the rest is continued at once, and the rest ends as soon as that gives the next frame work:
    // otherwise every await would cost a whole frame.
    private void RestUntilNextFrame(long frameStart)
    {
        TimeSpan Remaining() => FrameInterval - Clock.GetElapsedTime(frameStart);

        while (!IsQuitting && !HasWorkDue && Remaining() is { Ticks: > 0 } remaining && context.WaitForWorkerResults(remaining))
            context.RunWorkerResults();
    }

    // A press or release ends the frame's reading, so that a click shorter than a frame is still seen as both.
    private void ReadWindowEvents()
    {
        Input.BeginFrame();
        while (!Input.HasPointerTransition && Window.TakeEvent() is { } next)
            Handle(next);
    }

    private void Handle(WindowEvent windowEvent)
    {
        switch (windowEvent)
        {
            case WindowEvent.FocusChanged(var focused):
                SetFocus(focused);
                break;
            case WindowEvent.MinimizedChanged(var minimized):
                Components.NotifyPause(minimized);
                break;
            case WindowEvent.ContentLost:
                Ui.ForgetPixels();
                break;
            case WindowEvent.LowMemory:
                Log.Guard(() => LowMemory?.Invoke());
                break;
            case WindowEvent.CloseRequested:
                Quit();
                break;
            default:
                Input.Apply(windowEvent);
                break;
        }
    }
}
