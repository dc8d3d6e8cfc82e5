/*
 * Gives all callers one shared task for a single run of the initialisation. The first
 * InitializeAsync stores that task under the lock and starts CompleteAsync, which settles it;
 * later calls get the same task. It is never replaced, so a failure is final for this object.
 */
using Quillmere.AOT.Services;

namespace Quillmere.Resource;

/// <summary>Runs an initialisation once per process. Content is already bound by then, so a failure asks for a restart.</summary>
internal sealed class AssetDeliveryInitializationState(StartupProcessState processState)
{
    private readonly Lock sync = new();
    private readonly StartupProcessState processState = processState ?? throw new ArgumentNullException(nameof(processState));
    private Task? initializationTask;

    /// <summary>What went wrong. Callers see only the restart request.</summary>
    internal Exception? Failure { get; private set; }

    public Task InitializeAsync(Func<Task?> initialize)
    {
        ArgumentNullException.ThrowIfNull(initialize);
        TaskCompletionSource completion;
        lock (sync)
        {
            // Comes before the stored task, so once a restart is requested callers get an
            // exception here, even if the initialisation had succeeded.
            processState.ThrowIfRestartRequested();
            if (initializationTask is not null) return initializationTask;

            // Waiters resume separately and not inside the call that settles the task.
            completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
            initializationTask = completion.Task;
        }

        // Runs outside the lock, so that initialize cannot hold up other callers. CompleteAsync
        // puts its outcome into the completion, so its own task can be dropped.
        _ = CompleteAsync(initialize, completion);
        return completion.Task;
    }

    private async Task CompleteAsync(Func<Task?> initialize, TaskCompletionSource completion)
    {
        try
        {
            await (initialize() ?? throw new InvalidOperationException("Addressables initialization returned no operation."));
            // A restart requested during the initialisation turns even a successful run into a
            // failure.
            processState.ThrowIfRestartRequested();
            completion.SetResult();
        }
        catch (StartupProcessRestartRequiredException restart)
        {
            // The restart is already requested, so it is passed on without a second request and
            // Failure stays unset.
            completion.SetException(restart);
        }
        catch (Exception failure)
        {
            // Stored before the task fails, so that a waiter who sees the restart exception can
            // already read the cause.
            Failure = failure;
            var restart = processState.RequestRestart(StartupRestartReason.ContentBoundFailure, "addressables_initialize_failed");
            completion.SetException(restart);
        }
    }
}
