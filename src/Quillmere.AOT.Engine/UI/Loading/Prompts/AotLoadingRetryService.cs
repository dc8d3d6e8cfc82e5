/*
 * Holds a failed start-up step until the player asks for another try, and throws instead when a
 * restart is pending. WaitForRetryAsync leads into WaitForRetryWithDetailsAsync, which shares one
 * open prompt between its callers. WaitForLoginRetryAsync uses a separate login prompt and first
 * moves to the thread that created the service. That thread's id and context are captured by the
 * field initialisers, so the place of construction decides where the login prompt runs.
 */
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Framework;

namespace Quillmere.AOT.UI.Loading;

/// <summary>
/// Where a failed start-up step waits for the player. A pending restart always wins over a retry. Create it on the main thread.
/// </summary>
public sealed class AotLoadingRetryService(StartupProcessState processState)
    : IStartupRetryService, IStartupRetryDetailService, IStartupLoginInteraction
{
    private readonly StartupProcessState processState = processState ?? throw new ArgumentNullException(nameof(processState));
    private readonly SynchronizationContext? engineContext = SynchronizationContext.Current;
    private readonly int engineThreadId = Environment.CurrentManagedThreadId;

    private Task? pendingRetry;

    public AotLoadingRetryService() : this(StartupProcessState.Shared)
    {
    }

    /// <summary>Shows the screen that asks for the application to be reopened. Its only button quits.</summary>
    public static void ShowTerminalFailure(string? diagnosticSummary)
    {
        var summary = Texts.FirstNonBlankTrimmed(diagnosticSummary, UpdateText.Get("error.retry"));
        AotLoadingStatusView.ShowGlobalRequired(
            UpdateText.Get("error.title"), $"{summary}\n{UpdateText.Get("update.reopen")}",
            UpdateText.Get("action.exit"), () => AotStartupUpdateInteraction.TryQuitGame());
    }

    public Task WaitForRetryAsync(string? reasonCode) => WaitForRetryWithDetailsAsync(reasonCode, null);

    // Not async: a pending restart must be thrown at the call. A loop that only waits for the task to end would retry for ever.
    public Task WaitForRetryWithDetailsAsync(string? reasonCode, string? safeStatus)
    {
        processState.ThrowIfRestartRequested();
        // A call made while the prompt is open gets the same task, and its own reason is neither
        // logged nor shown. Once that task has completed or been cancelled, the next call opens a
        // new prompt.
        if (pendingRetry is { IsCompleted: false })
            return pendingRetry;

        Log.Warning($"[Quillmere.StartupRetry] {reasonCode}; {safeStatus}");
        return pendingRetry = ShowRetryPrompt(StatusFor(reasonCode, safeStatus));
    }

    /// <summary>
    /// Off the main thread, the method posts itself there and awaits the outcome; the ids match on
    /// the second pass, so it goes only one level deep. The restart check is repeated after the
    /// prompt because a restart may be requested while the player is deciding.
    /// </summary>
    public async Task WaitForLoginRetryAsync(bool cancelledByUser, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (Environment.CurrentManagedThreadId != engineThreadId)
        {
            await OnMainThread(() => WaitForLoginRetryAsync(cancelledByUser, cancellationToken));
            return;
        }

        processState.ThrowIfRestartRequested();
        await AotLoadingStatusView.WaitForLoginRetryAsync(cancelledByUser, cancellationToken);
        processState.ThrowIfRestartRequested();
    }

    /// <summary>
    /// An unavailable backend overrides any given status. Otherwise a status with text is shown as
    /// it is, and a blank one is replaced by the text for the reason code.
    /// </summary>
    private static string StatusFor(string? reasonCode, string? status) =>
        reasonCode == "backend_unavailable" ? UpdateText.Get("error.network")
        : string.IsNullOrWhiteSpace(status) ? UpdateText.ForFailure(reasonCode)
        : status;

    /// <summary>
    /// Whichever of Retry and Cancel comes first settles the task. Its continuations run
    /// asynchronously, so the waiting step does not resume inside the button's click handler.
    /// </summary>
    private static Task ShowRetryPrompt(string status)
    {
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AotLoadingStatusView.ShowGlobalRetry(status, Retry, Cancel);
        return answer.Task;

        void Cancel() => answer.TrySetCanceled();

        void Retry()
        {
            // Dismissed before the task completes, so the resumed step cannot have put up a new
            // prompt by then.
            AotLoadingStatusView.DismissGlobalChoice(Cancel);
            answer.TrySetResult();
        }
    }

    /// <summary>
    /// The work must report failure through its task, as the async method passed here does: an
    /// exception thrown directly would escape into the posted callback and leave the outcome
    /// unfinished.
    /// </summary>
    private Task OnMainThread(Func<Task> work)
    {
        var context = engineContext ?? throw new InvalidOperationException("startup_unity_context_missing");
        var outcome = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(_ => work().ContinueWith(outcome.SetFromTask, TaskScheduler.Default), null);
        return outcome.Task;
    }
}
