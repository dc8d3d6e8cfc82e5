namespace Quillmere.Platform.UnionSdk;

public static class UnionSdkTaskUtility
{
    /// <summary>Lets one caller stop waiting for a shared task, which goes on for everyone else.</summary>
    public static Task<T> WithCancellation<T>(this Task<T> task, CancellationToken token) => task.WaitAsync(token);

    /// <summary>A completion whose waiters never resume inside the code, or the lock, that completes it.</summary>
    internal static TaskCompletionSource<T> NewCompletion<T>() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Empties a slot of pending work and returns what was in it.</summary>
    internal static T? Take<T>(ref T? slot) where T : class => Interlocked.Exchange(ref slot, null);
}
