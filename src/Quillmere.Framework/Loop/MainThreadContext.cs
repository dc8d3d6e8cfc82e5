namespace Quillmere.Framework;

/// <summary>Brings continuations back to the main thread.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly int mainThreadId = Environment.CurrentManagedThreadId;
    private readonly object gate = new();
    private List<Work> posted = [];
    private bool hasWorkerResults;
    private bool hasFreshWork;
    private bool pumping;

    public override SynchronizationContext CreateCopy() => this;

    public override void Post(SendOrPostCallback d, object? state)
    {
        var fromWorker = Environment.CurrentManagedThreadId != mainThreadId;
        lock (gate)
        {
            posted.Add(new Work(d, state, fromWorker));
            hasWorkerResults |= fromWorker;
            hasFreshWork |= !fromWorker && !pumping;
            if (fromWorker)
                Monitor.Pulse(gate);
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
            throw new NotSupportedException("A worker may post to the main thread, but not wait for it.");
        d(state);
    }

    /// <summary>
    /// Main-thread work posted outside <see cref="RunPosted"/>: a continuation of a frame's callbacks, scene loads or routines, or of
    /// worker results. What the pump itself posts, such as a loop that yields, is not counted, so that it keeps the frame's pace.
    /// </summary>
    public bool HasFreshWork
    {
        get
        {
            lock (gate)
                return hasFreshWork;
        }
    }

    /// <summary>Runs what was posted before the call; what that work posts in turn waits.</summary>
    public void RunPosted()
    {
        var batch = Take(static _ => true);
        pumping = true;
        try
        {
            Run(batch);
        }
        finally
        {
            pumping = false;
        }
    }

    /// <summary>Runs only what other threads posted, so that a loop yielding on the main thread still gets one turn a frame.</summary>
    public void RunWorkerResults() => Run(Take(static work => work.FromWorker));

    public bool WaitForWorkerResults(TimeSpan limit)
    {
        lock (gate)
            return hasWorkerResults || Monitor.Wait(gate, limit);
    }

    private static void Run(IEnumerable<Work> batch)
    {
        foreach (var work in batch)
            Log.Guard(work, static work => work.Callback(work.State));
    }

    private IEnumerable<Work> Take(Predicate<Work> isDue)
    {
        lock (gate)
        {
            if (posted.Count == 0)
                return [];

            var due = posted.FindAll(isDue);
            posted = posted.FindAll(work => !isDue(work));
            hasWorkerResults = false;
            hasFreshWork = posted.Count > 0 && hasFreshWork;
            return due;
        }
    }

    private sealed record Work(SendOrPostCallback Callback, object? State, bool FromWorker);
}
