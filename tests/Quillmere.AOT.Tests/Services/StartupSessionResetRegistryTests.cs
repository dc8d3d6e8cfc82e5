/*
 * Runs one registry through two resets, with cleanups that throw, fault, are null or register
 * another cleanup. Failures go to the callback as messages in the same event list, so one
 * comparison covers both order and survival.
 */
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class StartupSessionResetRegistryTests
{
    [Fact]
    public async Task Cleanups_run_once_newest_first_and_survive_failures()
    {
        List<string> events = [];
        var slow = new TaskCompletionSource();
        var registry = new StartupSessionResetRegistry(failure => events.Add(failure.Message));
        registry.Register(() => events.Add("oldest"));
        registry.Register(() => throw new IOException("thrown"));
        registry.Register(null);
        registry.RegisterAsync(() => slow.Task);
        // This newest cleanup runs first, yet what it registers waits for the second reset.
        registry.Register(() => registry.Register(() => events.Add("next reset")));

        var reset = registry.ResetAllAsync();
        // The pending task holds back the older cleanups, so nothing is logged yet.
        Assert.Empty(events);

        slow.SetException(new IOException("faulted"));
        await reset;
        Assert.Equal(["faulted", "thrown", "oldest"], events);

        await registry.ResetAllAsync();
        Assert.Equal(["faulted", "thrown", "oldest", "next reset"], events);
    }
}
