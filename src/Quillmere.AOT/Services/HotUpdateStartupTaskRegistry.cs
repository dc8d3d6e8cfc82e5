namespace Quillmere.AOT.Services;

/// <summary>Work begun by the gameplay entry that must finish before the start counts as done. Main thread only.</summary>
public interface IHotUpdateStartupTaskRegistry
{
    void Track(Task task);

    /// <summary>Waits for every task tracked since the previous call, and fails with the failures of all of them.</summary>
    Task WaitForAllAsync();
}

public sealed class HotUpdateStartupTaskRegistry : IHotUpdateStartupTaskRegistry
{
    private readonly List<Task> tasks = [];

    public void Track(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        tasks.Add(task);
    }

    public Task WaitForAllAsync()
    {
        Task[] snapshot = [.. tasks];
        tasks.Clear();
        return Task.WhenAll(snapshot);
    }
}
