namespace Quillmere.AOT.Network;

/// <summary>
/// The bytes that may be held at once. A taker is refused or waits for room, and whoever took bytes gives them back. Its lock is
/// never held while anything else is awaited or locked.
/// </summary>
internal sealed class ByteBudget(long capacity)
{
    private readonly Lock gate = new();
    private long held;
    private long peak;
    private bool lifted;
    private TaskCompletionSource? room;

    public long Capacity => capacity;

    /// <summary>The most that was ever held at once.</summary>
    public long Peak
    {
        get
        {
            lock (gate)
                return peak;
        }
    }

    /// <summary>Takes the bytes if they fit, and never waits.</summary>
    public bool TryTake(long bytes)
    {
        lock (gate)
        {
            if (!Fits(bytes))
                return false;

            Hold(bytes);
            return true;
        }
    }

    /// <summary>Waits until the bytes fit, then takes them. More than the whole capacity waits until the budget is lifted.</summary>
    public async Task TakeAsync(long bytes, CancellationToken cancellationToken)
    {
        while (true)
        {
            Task freed;
            lock (gate)
            {
                if (Fits(bytes))
                {
                    Hold(bytes);
                    return;
                }

                freed = (room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            }

            await freed.WaitAsync(cancellationToken);
        }
    }

    public void Give(long bytes)
    {
        lock (gate)
            held -= bytes;

        WakeWaiters();
    }

    /// <summary>From now on every take succeeds at once, and nobody waits.</summary>
    public void Lift()
    {
        lock (gate)
            lifted = true;

        WakeWaiters();
    }

    private bool Fits(long bytes) => lifted || held + bytes <= capacity;

    private void Hold(long bytes)
    {
        held += bytes;
        peak = Math.Max(peak, held);
    }

    private void WakeWaiters()
    {
        TaskCompletionSource? waiting;
        lock (gate)
            (waiting, room) = (room, null);

        waiting?.TrySetResult();
    }
}
