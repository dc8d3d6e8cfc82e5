namespace Quillmere.AOT.Content;

/// <summary>Runs jobs on worker threads, a limited number at a time, in the order in which they were handed in.</summary>
/// <remarks>
/// A permit passes from job to job without a visit to the main thread. That thread resumes work once per frame, so a permit that
/// was taken and released there would hold thousands of small files to a few per frame.
/// </remarks>
internal sealed class WorkerGate(int permits = 1)
{
    private readonly SemaphoreSlim semaphore = new(permits, permits);

    public Task<T> RunAsync<T>(Func<Task<T>> job, CancellationToken cancellationToken = default)
    {
        var turn = semaphore.WaitAsync(cancellationToken);

        // Started whatever the token says: a permit that was granted has to be released.
        return Task.Run(() => RunInTurnAsync(turn, job, cancellationToken), CancellationToken.None);
    }

    public Task<T> RunAsync<T>(Func<T> job, CancellationToken cancellationToken = default) =>
        RunAsync(() => Task.FromResult(job()), cancellationToken);

    public Task RunAsync(Action job, CancellationToken cancellationToken = default) => RunAsync(
        () =>
        {
            job();
            return true;
        },
        cancellationToken);

    private async Task<T> RunInTurnAsync<T>(Task turn, Func<Task<T>> job, CancellationToken cancellationToken)
    {
        await turn;
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            return await job();
        }
        finally
        {
            semaphore.Release();
        }
    }
}
