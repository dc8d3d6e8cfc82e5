namespace Quillmere.Platform.UnionSdk;

public static class UnionSdkTaskUtility
{
    /// <summary>Lets one caller stop waiting for a shared task, which goes on for everyone else.</summary>
    public static Task<T> WithCancellation<T>(this Task<T> task, CancellationToken token) => task.WaitAsync(token);

    /// <summary>
    /// Projects the task's result in the moment it ends, on whichever thread ends it, instead of a frame later on the caller's context.
    /// An error or a cancellation passes on unchanged.
    /// </summary>
    internal static Task<TOut> Select<TIn, TOut>(this Task<TIn> task, Func<TIn, TOut> project)
    {
        var projected = NewCompletion<TOut>();
        task.ContinueWith(
            ended =>
            {
                try
                {
                    projected.SetResult(project(ended.GetAwaiter().GetResult()));
                }
                catch (OperationCanceledException cancellation) when (ended.IsCanceled)
                {
                    projected.SetCanceled(cancellation.CancellationToken);
                }
                catch (Exception error)
                {
                    projected.SetException(error);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return projected.Task;
    }

    /// <summary>A completion whose waiters never resume inside the code, or the lock, that completes it.</summary>
    internal static TaskCompletionSource<T> NewCompletion<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Empties a slot of pending work and returns what was in it.</summary>
    internal static T? Take<T>(ref T? slot) where T : class => Interlocked.Exchange(ref slot, null);
}
