/*
 * Exercises the state that decides whether the running process can go on or has to be restarted.
 * Content is bound once and the runtime loaded once; anything that conflicts turns into a restart
 * request, which is kept as a single exception and thrown by later calls. Waits for other work end
 * early on such a request. Keeping an SDK login for the next startup is a separate flag.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using RestartRequired = Quillmere.AOT.Services.StartupProcessRestartRequiredException;

namespace Quillmere.AOT.Tests.Services;

public class StartupProcessStateTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with nothing bound and no restart
    /// requested.
    /// </summary>
    private readonly StartupProcessState state = new();
    private readonly HotUpdateManifest content = new() { manifestId = "one", remoteResourceRoot = "https://cdn/res" };

    [Fact]
    public async Task The_first_restart_request_wins()
    {
        var first = state.RequestRestart(StartupRestartReason.AccountChanged, "settings");

        Assert.Equal("startup_process_restart_required;reason=AccountChanged;source=settings", first.Message);
        // A later reason and source are dropped, and callers get the very same exception object.
        Assert.Same(first, state.RequestRestart(StartupRestartReason.BootReentry, "later"));
        Assert.Same(first, await state.RestartRequested);
        // Binding is refused before it takes effect, which is why HasBoundContent is still false
        // below.
        Assert.Same(first, Assert.Throws<RestartRequired>(() => state.BindContent(content)));
        Assert.Equal((true, false), (state.RequiresNewProcess, state.HasBoundContent));
    }

    [Theory]
    [InlineData("two", "https://cdn/res")]
    [InlineData("one", "https://mirror/res")]
    public void Other_content_than_the_bound_one_needs_a_restart(string id, string resourceRoot)
    {
        var other = new HotUpdateManifest { manifestId = id, remoteResourceRoot = resourceRoot };
        // Before anything is bound there is nothing to conflict with, so the check passes and
        // requests no restart.
        state.RequireCompatibleContent(other);
        Assert.False(state.RequiresNewProcess);
        state.BindContent(content);
        // Binding again is allowed when id and resource root agree, and slashes at the end of the
        // root make no difference.
        state.BindContent(new() { manifestId = "one", remoteResourceRoot = "https://cdn/res//" });

        var restart = Assert.Throws<RestartRequired>(() => state.RequireCompatibleContent(other));

        Assert.Equal((StartupRestartReason.ContentSelectionChanged, "content_selection"), (restart.Reason, restart.SourceCode));
    }

    [Fact]
    public void The_runtime_loads_once_and_is_reusable_until_a_restart_is_requested()
    {
        state.BeginRuntimeLoad(content);
        // A load that has begun but not yet recorded its assembly offers nothing for reuse.
        Assert.False(state.TryGetLoadedEntryAssembly(content, out _));
        state.RecordLoadedEntryAssembly(content, GetType().Assembly);
        Assert.True(state.TryGetLoadedEntryAssembly(content, out var assembly));
        Assert.Same(GetType().Assembly, assembly);
        Assert.False(state.TryGetLoadedEntryAssembly(new(), out _));

        // Even the same content may not begin a second load. The attempt also requests a restart,
        // after which the recorded assembly is no longer handed out.
        var restart = Assert.Throws<RestartRequired>(() => state.BeginRuntimeLoad(content));

        Assert.Equal((StartupRestartReason.RuntimeAlreadyLoaded, "runtime_load_boundary"), (restart.Reason, restart.SourceCode));
        Assert.False(state.TryGetLoadedEntryAssembly(content, out _));
        Assert.False(state.HasLoadedCompatibleContent(content));
    }

    [Fact]
    public async Task A_wait_ends_as_its_work_does_unless_a_restart_is_requested()
    {
        await state.WaitForCompletionAsync(Task.CompletedTask);
        await Assert.ThrowsAsync<IOException>(() => state.WaitForCompletionAsync(Task.FromException(new IOException())));

        // This work never finishes, so only the restart request can end the wait.
        var endless = state.WaitForCompletionAsync(new TaskCompletionSource().Task);
        state.RequestRestart(StartupRestartReason.SessionInvalidated, "test");

        await Assert.ThrowsAsync<RestartRequired>(() => endless);
        // A pending restart outranks work that is already complete.
        await Assert.ThrowsAsync<RestartRequired>(() => state.WaitForCompletionAsync(Task.CompletedTask));
    }

    [Fact]
    public void A_preserved_login_is_consumed_once_or_cancelled()
    {
        state.PreserveSdkLoginOnNextStartup();
        // Tuple members are evaluated from left to right: the first call reads and clears the
        // flag, the second finds it gone.
        Assert.Equal((true, false), (state.ConsumeSdkLoginPreservation(), state.ConsumeSdkLoginPreservation()));

        state.PreserveSdkLoginOnNextStartup();
        state.CancelSdkLoginPreservation();
        Assert.False(state.ConsumeSdkLoginPreservation());
    }
}
