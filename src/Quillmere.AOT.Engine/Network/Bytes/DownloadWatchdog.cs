namespace Quillmere.AOT.Network;

/// <summary>Ends one download attempt that stalls or takes too long. Its time runs from its creation, so connecting counts.</summary>
internal sealed class DownloadWatchdog
{
    private const long MinTotalMilliseconds = 180_000;
    private const long MinPollMilliseconds = 50;
    private const long MaxPollMilliseconds = 1000;

    private readonly TimeProvider clock;
    private readonly int stallTimeoutMilliseconds;
    private readonly long maxTotalMilliseconds;
    private readonly long requestTimeoutMilliseconds;
    private readonly long startedAt;
    private long lastProgressAt;

    public DownloadWatchdog(int timeoutSeconds, TimeProvider clock)
    {
        this.clock = clock;
        stallTimeoutMilliseconds = checked(timeoutSeconds * 1000 + 5000);
        maxTotalMilliseconds = Math.Max(MinTotalMilliseconds, 6L * stallTimeoutMilliseconds);
        requestTimeoutMilliseconds = Math.Max(MinTotalMilliseconds, 6000L * timeoutSeconds);
        startedAt = lastProgressAt = clock.GetTimestamp();
    }

    /// <summary>More bytes have arrived. May be called on any thread.</summary>
    public void NoteProgress() => Volatile.Write(ref lastProgressAt, clock.GetTimestamp());

    /// <summary>Runs the fetch on a worker thread, and aborts it with a <see cref="TimeoutException"/> when a limit is reached.</summary>
    public async Task<byte[]> RunAsync(Func<CancellationToken, Task<byte[]>> fetch)
    {
        using var abort = new CancellationTokenSource();
        var abortToken = abort.Token;
        var request = Task.Run(() => fetch(abortToken), abortToken);
        try
        {
            while (!request.IsCompleted)
                await Task.WhenAny(request, Task.Delay(NextPollOrTimeOut(), clock, abortToken));

            return await request;
        }
        finally
        {
            abort.Cancel();

            // Once it has ended, it cannot report its progress in the middle of the next attempt's.
            await Task.WhenAny(request);
        }
    }

    private TimeSpan NextPollOrTimeOut()
    {
        var elapsed = MillisecondsSince(startedAt);
        var stallRemaining = stallTimeoutMilliseconds - MillisecondsSince(Volatile.Read(ref lastProgressAt));
        var totalRemaining = maxTotalMilliseconds - elapsed;

        if (stallRemaining <= 0)
            throw new TimeoutException($"HTTP request stalled without progress for {stallTimeoutMilliseconds} ms.");
        if (totalRemaining <= 0)
            throw new TimeoutException($"HTTP request exceeded total timeout of {maxTotalMilliseconds} ms.");
        if (elapsed >= requestTimeoutMilliseconds)
            throw new TimeoutException($"HTTP request timed out after {requestTimeoutMilliseconds} ms.");

        return TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(stallRemaining, totalRemaining), MinPollMilliseconds, MaxPollMilliseconds));
    }

    private long MillisecondsSince(long timestamp) => (long)clock.GetElapsedTime(timestamp).TotalMilliseconds;
}
