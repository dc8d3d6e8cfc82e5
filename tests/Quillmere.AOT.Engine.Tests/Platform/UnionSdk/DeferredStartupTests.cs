/*
 * Drives the deferred startup coordinator through consent, SDK initialisation, login and session
 * exchange, and checks the result, status, host calls and markers each ending leaves. The nested
 * Run builds a coordinator over a real service registry and an SdkRig, and registers itself as
 * both the retry prompt and the session exchange. A test calls Start, then answers the host calls
 * in the order they come, and reads the result with Await, which runs frames until the task ends.
 * Runs share the coordinator's memory, so within one test a later Start depends on what earlier
 * ones achieved.
 */
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Platform.UnionSdk;
using static Quillmere.AOT.Platform.DeferredLoginStartupResult;
using State = Quillmere.AOT.Platform.DeferredPlatformServiceState;

namespace Quillmere.Launcher.Tests.Platform.UnionSdk;

public sealed class DeferredStartupTests
{
    /// <summary>
    /// Only the consent request may be noted after five frames, because nothing has been answered
    /// yet. The third caller passes a token that is already cancelled and still gets the success,
    /// which shows that a finished run is handed out without waiting. The single entry in Exchanged
    /// proves that three callers led to one exchange.
    /// </summary>
    [Fact]
    public void Callers_share_one_run_which_touches_the_SDK_only_after_consent_and_keeps_its_success()
    {
        using var run = new Run();
        var (first, joined) = (run.Start(), run.Start());
        run.Rig.Test.Step(5);
        Assert.Equal(["RequestPrivacyConsent(v1)"], run.Rig.Calls);

        run.AnswerUpToLogin("success");

        Assert.All([first, joined, run.Start(new CancellationToken(canceled: true))], start => Assert.True(run.Await(start).Succeeded));
        Assert.Equal([new PlatformSessionExchangeRequest("unionsdk", "session")], run.Exchanged);
        Assert.Equal(State.Ready, run.Coordinator.Status.State);
        Assert.Equal(
            [
                "PrivacyConsentUiReady ready",
                "PrivacyGateBlocked LoginCompletion privacyConsentRequired",
                "DeferredSdkInitStarted unionSdk",
                "DeferredSdkInitCompleted succeeded",
            ],
            run.Rig.Markers);
    }

    [Fact]
    public void Each_block_has_its_reason_and_the_next_call_starts_afresh()
    {
        using var run = new Run();
        // The token is otherwise the valid one, so the phase it was issued in is the only ground
        // for refusal. The refusal cannot be retried, unlike the two that follow, whose missing
        // services could still be registered.
        var tooLate = SdkRig.Entry with { IssuedPhase = PrivacyConsentPhase.DeferredSdkInit };
        var start = run.Coordinator.StartDuringLoadingAsync(new(tooLate, "v1", default), default);
        Assert.Equal(BlockedByPolicy("privacyConsentEntryTokenInvalid", false), run.Await(start));
        Assert.Equal(["PrivacyGateBlocked unionSdkLoginCompletion privacyConsentEntryTokenInvalid"], run.Rig.Markers);

        // The services are removed one at a time and in this order because each absence has its
        // own code. With the gate still there, consent is reported as required. Once the gate is
        // gone too, its absence is what gets reported.
        run.Services.Unregister<IPrivacyConsentService>();
        Assert.Equal(BlockedByPolicy("privacyConsentRequired", true), run.Await(run.Start()));
        run.Services.Unregister<IPrivacyGateService>();
        Assert.Equal(BlockedByPolicy("privacyGateUnavailable", true), run.Await(run.Start()));
        Assert.Equal(State.Blocked, run.Coordinator.Status.State);
        Assert.Empty(run.Rig.Calls);
    }

    /// <summary>
    /// Four runs on one coordinator, each resuming where the last one got to. The first is answered
    /// from consent on, the second from DoSDKInit and the others from DoLogin alone. Answer insists
    /// on the exact next call, so a step that was needlessly repeated would fail the test there.
    /// </summary>
    [Fact]
    public void A_failed_initialisation_or_exchange_ends_the_run_and_consent_is_not_asked_again()
    {
        // An empty error code from the exchange is replaced by platformSessionExchangeFailed,
        // while the later " sessionRefused " comes back unchanged, spaces and retry flag included.
        using var run = new Run { Exchange = () => PlatformSessionExchangeResult.Failed("", true) };
        var start = run.Start();
        run.Answer("RequestPrivacyConsent", "OnPrivacy", "success");
        run.Answer("DoSDKInit", "OnInit", "failed");
        Assert.Equal(Failed("unionSdkInitFailed", true), run.Await(start));

        start = run.Start();
        run.Answer("DoSDKInit", "OnInit", "success");
        run.Answer("DoLogin", "OnLogin", "success");
        Assert.Equal(Failed("platformSessionExchangeFailed", true), run.Await(start));

        run.Exchange = () => PlatformSessionExchangeResult.Failed(" sessionRefused ", false);
        start = run.Start();
        run.Answer("DoLogin", "OnLogin", "success");
        Assert.Equal(Failed(" sessionRefused ", false), run.Await(start));

        // An exception from the exchange is turned into a retryable failure with a general code
        // and does not reach the caller. The run also closes its markers with a failed completion.
        run.Exchange = () => throw new HttpRequestException();
        start = run.Start();
        run.Answer("DoLogin", "OnLogin", "success");
        Assert.Equal(Failed("unionSdkDeferredStartupFailed", true), run.Await(start));
        Assert.Equal("DeferredSdkInitCompleted failed unionSdkDeferredStartupFailed", run.Rig.Markers.Last());
    }

    /// <summary>
    /// While the run waits for the player its state is Pending. A cancelled login shows no error in
    /// the meantime, but a failed one already shows its code. When the run finally fails, the
    /// cancellation is not retryable and the failure is.
    /// </summary>
    [Theory]
    [InlineData("cancelled", "", "unionSdkLoginCancelled", false)]
    [InlineData("failed", "unionSdkLoginFailed", "unionSdkLoginFailed", true)]
    public void A_login_is_retried_when_the_player_asks_and_fails_when_nobody_can(string msg, string waiting, string code, bool retryable)
    {
        using var run = new Run();
        var start = run.Start();
        run.AnswerUpToLogin(msg);
        // The retry prompt is reached some frames after the login answer, so the test runs until
        // the flag is set before it looks at the status.
        run.Rig.Test.RunUntil(() => run.RetryOfferedAfterCancel is not null);
        Assert.Equal(msg == "cancelled", run.RetryOfferedAfterCancel);
        Assert.Equal((State.Pending, waiting), (run.Coordinator.Status.State, run.Coordinator.Status.ErrorCode));
        Assert.Empty(run.Rig.Calls);

        // Removing the prompt before releasing the retry lets the waiting run log in once more,
        // but leaves nobody to ask when that login ends badly too. Without this step, Retry would
        // already be complete and the run would go on to yet another login.
        run.Services.Unregister<IStartupLoginInteraction>();
        run.Retry.SetResult();
        run.Answer("DoLogin", "OnLogin", msg);
        Assert.Equal(Failed(code, retryable), run.Await(start));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_session_exchange_is_awaited_for_thirty_seconds(bool arrives)
    {
        using var run = new Run();
        // Takes the place of the exchange that Run registered, so the login succeeds while no real
        // exchange is there yet.
        run.Services.Register<IPlatformSessionExchangeService>(new UnavailablePlatformSessionExchangeService());
        var start = run.Start();
        run.AnswerUpToLogin("success");
        var (clock, loggedIn) = (run.Rig.Test.Clock, run.Rig.Test.Clock.GetUtcNow());

        // Frames of one second bring the clock to 29 seconds after the login, just short of the
        // limit, where the run must still be waiting. A real exchange registered at that point is
        // still picked up. Otherwise the run ends as unavailable and not retryable.
        run.Rig.Test.RunUntil(() => clock.GetUtcNow() - loggedIn >= TimeSpan.FromSeconds(29), perFrame: TimeSpan.FromSeconds(1));
        Assert.False(start.IsCompleted);
        if (arrives)
            run.Services.Register<IPlatformSessionExchangeService>(run);

        var result = run.Rig.Test.Await(start, perFrame: TimeSpan.FromMilliseconds(100));
        Assert.Equal(arrives ? new(true, false, "", false) : Failed("platformSessionExchangeUnavailable", false), result);
    }

    /// <summary>
    /// The first Start owns the run and its token governs it, while the token of a later caller
    /// covers that caller's wait alone. So the impatient joiner is cancelled while the patient one
    /// goes on, and cancelling the starter ends both remaining tasks.
    /// </summary>
    [Fact]
    public void A_joiner_cancels_only_its_own_wait_and_the_starter_cancels_everyone()
    {
        using var run = new Run();
        using var starter = new CancellationTokenSource();
        var (started, patient, impatient) = (run.Start(starter.Token), run.Start(), run.Start(new CancellationToken(canceled: true)));
        run.Rig.Test.Step(3);
        Assert.Equal((true, false), (impatient.IsCanceled, patient.IsCompleted));

        starter.Cancel();
        Assert.All([started, patient], start => Assert.ThrowsAny<OperationCanceledException>(() => run.Await(start)));
        Assert.Equal((State.Failed, "unionSdkDeferredStartupCancelled"), (run.Coordinator.Status.State, run.Coordinator.Status.ErrorCode));

        // A cancelled run is not kept. Consent had not been answered, so the new run has to pass
        // through all three answers.
        var again = run.Start();
        run.AnswerUpToLogin("success");
        Assert.True(run.Await(again).Succeeded);
    }

    /// <summary>
    /// The restart exception is thrown out of the retry prompt, which a cancelled login leads to.
    /// It must not become an ordinary failed result: the same instance reaches this caller and the
    /// next, and the status stays blocked.
    /// </summary>
    [Fact]
    public void A_required_restart_fails_this_call_and_every_later_one()
    {
        using var run = new Run();
        var restart = new StartupProcessState().RequestRestart(StartupRestartReason.AccountChanged, "test");
        run.Retry.SetException(restart);
        var start = run.Start();
        run.AnswerUpToLogin("cancelled");

        Assert.Same(restart, Record.Exception(() => run.Await(start)));
        Assert.Same(restart, Record.Exception(() => run.Await(run.Start())));
        Assert.Equal((State.Blocked, "startup_process_restart_required"), (run.Coordinator.Status.State, run.Coordinator.Status.ErrorCode));
    }

    /// <summary>A coordinator whose player and gameplay module the test plays.</summary>
    private sealed class Run : IStartupLoginInteraction, IPlatformSessionExchangeService, IDisposable
    {
        /// <summary>
        /// The property initialisers have run by now, so the rig and the registry exist. One
        /// privacy object serves as both gate and consent service, which lets a test remove either
        /// role without the other.
        /// </summary>
        public Run()
        {
            Services.Register<IPrivacyGateService>(Rig.Privacy);
            Services.Register<IPrivacyConsentService>(Rig.Privacy);
            Services.Register<IStartupLoginInteraction>(this);
            Services.Register<IPlatformSessionExchangeService>(this);
            Coordinator = new UnionSdkDeferredStartupCoordinator(Services, Rig.Login, Rig.Diagnostics);
        }

        public SdkRig Rig { get; } = new();

        public ServiceRegistry Services { get; } = new();

        public UnionSdkDeferredStartupCoordinator Coordinator { get; }

        /// <summary>
        /// Completes once and stays complete, so after SetResult or SetException every later wait
        /// for a retry ends at once in the same way. That is why a test may set the outcome before
        /// the run starts.
        /// </summary>
        public TaskCompletionSource Retry { get; } = new();

        /// <summary>
        /// Null until the coordinator asks for a retry, then whether it said the player had
        /// cancelled.
        /// </summary>
        public bool? RetryOfferedAfterCancel { get; private set; }

        /// <summary>
        /// Invoked anew at each exchange, so a test can change the outcome between runs.
        /// </summary>
        public Func<PlatformSessionExchangeResult> Exchange { get; set; } = () => new(true, "", false);

        public List<PlatformSessionExchangeRequest> Exchanged { get; } = [];

        public Task<DeferredLoginStartupResult> Start(CancellationToken token = default) =>
            Coordinator.StartDuringLoadingAsync(new(SdkRig.Entry, "v1", default), token);

        public DeferredLoginStartupResult Await(Task<DeferredLoginStartupResult> start) => Rig.Test.Await(start);

        /// <summary>Waits for the host's next call, which must be the given one, and answers it.</summary>
        public void Answer(string call, string handler, string msg)
        {
            Rig.Test.RunUntil(() => Rig.Calls.Count > 0);
            Assert.StartsWith(call, Assert.Single(Rig.Calls));
            Rig.Calls.Clear();
            Rig.Answer(handler, msg, "session");
        }

        public void AnswerUpToLogin(string loginMsg)
        {
            Answer("RequestPrivacyConsent", "OnPrivacy", "success");
            Answer("DoSDKInit", "OnInit", "success");
            Answer("DoLogin", "OnLogin", loginMsg);
        }

        public Task WaitForLoginRetryAsync(bool cancelledByUser, CancellationToken cancellationToken)
        {
            RetryOfferedAfterCancel = cancelledByUser;
            return Retry.Task;
        }

        /// <summary>
        /// The request is recorded before Exchange runs, so an exchange that throws is recorded
        /// too. The throw happens in the call itself and not through a faulted task.
        /// </summary>
        public Task<PlatformSessionExchangeResult> ExchangeAsync(PlatformSessionExchangeRequest request, CancellationToken token)
        {
            Exchanged.Add(request);
            return Task.FromResult(Exchange());
        }

        public void Dispose() => Rig.Dispose();
    }
}
