namespace Quillmere.Framework.Assets;

/// <summary>Admits a limited number of web requests, first come first served. Unlike a semaphore's, its limit can change.</summary>
internal sealed class RequestGate(int limit)
{
    private readonly Lock sync = new();
    private readonly Queue<TaskCompletionSource> waiting = new();
    private int running;

    public int Limit
    {
        get => limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (sync)
            {
                limit = value;
                AdmitWaiting();
            }
        }
    }

    public async Task EnterAsync(CancellationToken ct)
    {
        var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (sync)
        {
            waiting.Enqueue(turn);
            AdmitWaiting();
        }

        using (ct.Register(() => turn.TrySetCanceled(ct)))
            await turn.Task;
    }

    public void Leave()
    {
        lock (sync)
        {
            running--;
            AdmitWaiting();
        }
    }

    private void AdmitWaiting()
    {
        while (running < limit && waiting.TryDequeue(out var turn))
        {
            if (turn.TrySetResult())
                running++;
        }
    }
}
