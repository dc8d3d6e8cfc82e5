/*
 * Checks the retry prompts of AotLoadingRetryService, for failed startup steps and for logins.
 * Callers that arrive while a prompt is open share it, and each waits on a task that ends by a
 * press, by cancellation or by a required restart. The StartupProcessState passed to the service
 * carries that restart request, so a test can raise it from outside before or during a wait.
 */
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.UI.Loading.Prompts;

public sealed class RetryServiceTests
{
    private readonly StartupProcessState process = new();

    [Fact]
    public void Two_callers_share_one_prompt_and_one_press()
    {
        using var test = LoadingStage.Create();
        var service = new AotLoadingRetryService(process);

        var first = service.WaitForRetryWithDetailsAsync("backend_unavailable", "Given");
        // Joins the open prompt, so its own code changes neither the text nor the log: the network
        // error stays, and one line is logged for both callers.
        var second = service.WaitForRetryAsync("startup_download_failed");
        // Pressing the age rating must not displace the prompt or end the wait.
        test.Click("12+");

        Assert.True(test.Sees(UpdateText.Get("error.network")));
        Assert.Equal(["[Quillmere.StartupRetry] backend_unavailable; Given"], test.Messages);
        test.Click("Retry");
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    [Fact]
    public void A_displaced_prompt_is_cancelled_and_the_next_request_opens_a_new_one()
    {
        using var test = LoadingStage.Create();
        var service = new AotLoadingRetryService(process);
        var first = service.WaitForRetryWithDetailsAsync("any", "Given");
        // No text belongs to this code, so the given one is shown. A known code such as
        // "backend_unavailable" shows its own text and only logs the given one.
        Assert.True(test.Sees("Given"));

        UpdateDialogPresenter.Show(UpdateDialogKind.Required, "Other", "");
        // The first prompt is already lost to the other dialog, so this call must open a new one
        // and not join the cancelled wait.
        var second = service.WaitForRetryAsync("startup_download_failed");

        Assert.True(first.IsCanceled);
        Assert.True(test.Sees(UpdateText.Get("error.download")));
        test.Click("Retry");
        test.Await(second);
    }

    [Fact]
    public void A_pending_restart_is_thrown_at_the_call()
    {
        using var test = LoadingStage.Create();
        var service = new AotLoadingRetryService(process);
        process.RequestRestart(StartupRestartReason.RuntimeLoadFailed, "test");

        // The exception leaves the call itself and is not stored in a task, which is why the
        // returned task can be discarded. No prompt may open first.
        Assert.Throws<StartupProcessRestartRequiredException>(() => { _ = service.WaitForRetryAsync("any"); });
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    [Theory]
    [InlineData("tap", TaskStatus.RanToCompletion)]
    [InlineData("restart", TaskStatus.Faulted)]
    [InlineData("clear", TaskStatus.Canceled)]
    public void A_worker_that_waits_for_a_login_retry_gets_the_main_threads_outcome(string ending, TaskStatus outcome)
    {
        using var test = LoadingStage.Create();
        test.Engine.Preferences.SetInt(StartupAgreementRow.AcceptedKey, 1);
        var service = new AotLoadingRetryService(process);
        // Starts the wait on a pool thread while the test thread goes on stepping the engine, so
        // the prompt and its outcome have to cross between threads.
        var wait = Task.Run(() => service.WaitForLoginRetryAsync(cancelledByUser: true, default));
        test.RunUntil(() => test.Sees("Retry"));
        test.Pause();

        if (ending == "restart")
            process.RequestRestart(StartupRestartReason.AccountChanged, "test");
        // The else belongs to this condition only, so the restart case presses Retry too. The
        // press then ends the wait with the restart exception and not with success.
        if (ending == "clear")
            AotLoadingStatusView.ClearGlobalStatus();
        else
            test.Click("Retry");

        test.RunUntil(() => wait.IsCompleted);
        Assert.Equal(outcome, wait.Status);
        // A task wraps its failure in an AggregateException, hence the inner one. In the other two
        // cases Exception is null and the comparison is false on both sides.
        Assert.Equal(ending == "restart", wait.Exception?.InnerException is StartupProcessRestartRequiredException);
    }

    [Fact]
    public void The_terminal_screen_can_only_quit()
    {
        using var test = LoadingStage.Create();
        // A blank message is replaced by the general error text, followed by the hint to reopen
        // the game.
        AotLoadingRetryService.ShowTerminalFailure("  ");
        Assert.True(test.Sees($"{UpdateText.Get("error.retry")}\n{UpdateText.Get("update.reopen")}"));

        test.Click("Exit");

        Assert.True(test.Engine.IsQuitting);
    }
}
