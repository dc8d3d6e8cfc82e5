/*
 * Checks that waiting on the registry takes over the tasks tracked so far, finishes only when they
 * all have, and keeps each failure.
 */
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class HotUpdateStartupTaskRegistryTests
{
    [Fact]
    public async Task A_wait_covers_all_tasks_tracked_since_the_last_one()
    {
        var registry = new HotUpdateStartupTaskRegistry();
        var slow = new TaskCompletionSource();
        registry.Track(Task.FromException(new IOException()));
        registry.Track(slow.Task);

        var first = registry.WaitForAllAsync();
        // The first wait took both tasks, so this one has nothing left to wait for.
        Assert.True(registry.WaitForAllAsync().IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);

        slow.SetException(new TimeoutException());
        await Assert.ThrowsAsync<IOException>(() => first);
        // Awaiting rethrows only the first exception; the task itself holds both.
        Assert.Equal(2, first.Exception!.InnerExceptions.Count);
    }
}
