namespace Quillmere.AOT.Services;

/// <summary>Cleanups that run when the boot session is reset within the process. A null callback is ignored.</summary>
public interface IStartupSessionResetRegistry
{
    void Register(Action? callback);

    void RegisterAsync(Func<Task>? callback);

    /// <summary>Runs and forgets the callbacks, newest first and one at a time. A failing callback does not stop the others.</summary>
    Task ResetAllAsync();
}

public sealed class StartupSessionResetRegistry(Action<Exception>? onError = null) : IStartupSessionResetRegistry
{
    private readonly Lock sync = new();
    private readonly Stack<Func<Task>> callbacks = [];

    public void Register(Action? callback)
    {
        if (callback is null) return;

        RegisterAsync(() =>
        {
            callback();
            return Task.CompletedTask;
        });
    }

    public void RegisterAsync(Func<Task>? callback)
    {
        if (callback is null) return;

        lock (sync) callbacks.Push(callback);
    }

    public async Task ResetAllAsync()
    {
        foreach (var callback in TakeNewestFirst())
        {
            try
            {
                if (callback() is { } cleanup) await cleanup;
            }
            catch (Exception failure)
            {
                onError?.Invoke(failure);
            }
        }
    }

    private Func<Task>[] TakeNewestFirst()
    {
        lock (sync)
        {
            var snapshot = callbacks.ToArray();
            callbacks.Clear();
            return snapshot;
        }
    }
}
