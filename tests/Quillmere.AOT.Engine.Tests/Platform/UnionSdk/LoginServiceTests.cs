/*
 * Exercises the login service's initialisation, login, logout and account centre against a host
 * that answers only when told to. A test starts an operation, sends the SDK's message through the
 * rig, which runs one frame, and then awaits the task or reads the status. Most tests begin from
 * SdkRig.Initialized, because login and logout are refused until an OnInit success has arrived.
 * The recorded host calls show which requests really left the service and which were refused or
 * shared.
 */
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Testing;
using static Quillmere.AOT.Platform.DeferredPlatformServiceState;

namespace Quillmere.Launcher.Tests.Platform.UnionSdk;

public sealed class LoginServiceTests
{
    /// <summary>
    /// Both callers get the same failure from one host call. After it a new call reaches the host
    /// again, but once the service is ready a further call is answered without one, hence two calls
    /// in total.
    /// </summary>
    [Fact]
    public void Initialisation_is_shared_and_can_be_repeated_after_a_failure_and_nothing_works_before_it()
    {
        using var rig = new SdkRig();
        var (test, login) = (rig.Test, rig.Login);
        var (first, second) = (login.InitializeAsync(default), login.InitializeAsync(default));
        Assert.Equal(LoginFlowResult.Failed("unionSdkNotInitialized", true), test.Await(login.LoginAsync(default)));
        Assert.Equal(LoginFlowResult.Failed("unionSdkNotInitialized", true), test.Await(login.LogoutAsync(default)));
        Assert.Equal(["DoSDKInit(msg)"], rig.Calls);

        // The text is not JSON. It still ends the initialisation, as a retryable failure with -1
        // in its code, and does not leave the callers waiting.
        rig.Send("OnInit", "unreadable");
        Assert.Equal(
            new(Failed, PlatformCapabilitySupportState.Degraded, "union-sdk-android", "unionSdkInitFailed_-1", true), test.Await(first));
        Assert.Equal(test.Await(first), test.Await(second));

        var third = login.InitializeAsync(default);
        rig.Answer("OnInit", "success");
        Assert.Equal((Ready, Ready), (test.Await(third).State, test.Await(login.InitializeAsync(default)).State));
        Assert.Equal(2, rig.Calls.Count);
    }

    /// <summary>
    /// Cancelling a caller's token ends only that caller's wait. The SDK still has the login open,
    /// so the service stays Pending and refuses a second one until OnLogin arrives.
    /// </summary>
    [Fact]
    public void A_second_login_or_logout_is_refused_even_when_the_first_caller_has_stopped_waiting()
    {
        using var rig = SdkRig.Initialized();
        using var leaving = new CancellationTokenSource();
        var (test, login) = (rig.Test, rig.Login);

        var abandoned = login.LoginAsync(leaving.Token);
        leaving.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => test.Await(abandoned));
        Assert.Equal("unionSdkLoginAlreadyPending", test.Await(login.LoginAsync(default)).ErrorCode);
        // The account centre is refused while the login is pending, and the refusal makes no host
        // call: the final list holds a single ShowUserCenter, from the later attempt that
        // succeeds.
        Assert.Equal((Pending, false), (login.Status.State, login.OpenAccountCenter()));

        rig.Answer("OnLogin", "success", "session");
        Assert.Equal((Ready, true), (login.Status.State, login.OpenAccountCenter()));

        var logout = login.LogoutAsync(default);
        Assert.Equal("unionSdkLogoutAlreadyPending", test.Await(login.LogoutAsync(default)).ErrorCode);
        // An empty text is enough to end a logout successfully.
        rig.Send("OnLogout", "");
        Assert.True(test.Await(logout).Succeeded);
        Assert.Equal(["DoLogin()", "ShowUserCenter()", "DoLogout(msg)"], rig.Calls);
    }

    /// <summary>
    /// SessionChanged is raised on the main thread, and the handler blocks there until the login
    /// task completes. Had the completion been posted to that thread, the wait would run out after
    /// five seconds and the flag would stay false.
    /// </summary>
    [Fact]
    public void A_login_ends_with_its_session_and_not_a_frame_later()
    {
        using var rig = SdkRig.Initialized();
        var login = rig.Login.LoginAsync(default);
        var endedWithinTheFrame = false;

        // The main thread is held here, inside the frame that delivers the answer, so nothing posted to it can run.
        rig.Login.SessionChanged += _ => endedWithinTheFrame = SpinWait.SpinUntil(() => login.IsCompleted, TimeSpan.FromSeconds(5));
        rig.Answer("OnLogin", "success", "session");

        Assert.True(endedWithinTheFrame);
    }

    /// <summary>
    /// Each operation is tried twice because the second code tells whether the first was cleaned
    /// up. Something left pending would be answered with an "already pending" code, or joined and
    /// never finished.
    /// </summary>
    [Fact]
    public void A_call_that_the_host_throws_at_ends_at_once_and_leaves_nothing_pending()
    {
        using var rig = new SdkRig { HostThrows = true };
        var consent = new PrivacyConsentRequest { PolicyVersion = "v1", EntryToken = SdkRig.Entry };
        void FailsTwice(Func<string> call) => Assert.All([call(), call()], code => Assert.Equal("unionSdkOfficialCallFailed", code));

        FailsTwice(() => rig.Test.Await(rig.Privacy.RequestConsentAsync(consent, default)).ErrorCode);
        FailsTwice(() => rig.Test.Await(rig.Login.InitializeAsync(default)).ErrorCode);
        // The SDK's success is accepted although the initialising call itself failed. It is needed
        // here because login, logout and purchase would otherwise be refused before reaching the
        // host that throws.
        rig.Answer("OnInit", "success");
        FailsTwice(() => rig.Test.Await(rig.Login.LoginAsync(default)).ErrorCode);
        FailsTwice(() => rig.Test.Await(rig.Login.LogoutAsync(default)).ErrorCode);
        FailsTwice(() => rig.Test.Await(rig.Purchases.PurchaseAsync(new("", "", "", "order"), default)).ErrorCode);
    }

    /// <summary>
    /// The logout reason is matched without regard to case or surrounding spaces. It decides which
    /// event is announced, and also the next login's event: only after an account switch is that
    /// AccountSwitched, and otherwise it is LoggedIn.
    /// </summary>
    [Theory]
    [InlineData("user", LoginSessionEventKind.LoggedOut, LoginSessionEventKind.LoggedIn)]
    [InlineData("ACCOUNT_SWITCH", LoginSessionEventKind.AccountSwitchRequested, LoginSessionEventKind.AccountSwitched)]
    [InlineData(" in_another_place_login ", LoginSessionEventKind.SessionSuperseded, LoginSessionEventKind.LoggedIn)]
    public void A_logout_ends_a_pending_login_whose_late_answer_is_ignored(
        string reason, LoginSessionEventKind left, LoginSessionEventKind back)
    {
        using var rig = SdkRig.Initialized();
        var announced = new List<LoginSessionEventKind>();
        rig.Login.SessionChanged += change => announced.Add(change.Kind);

        var interrupted = rig.Login.LoginAsync(default);
        rig.Send("OnLogout", reason);
        // The answer belongs to a login that the logout has already ended. It must not open a
        // session, so the account centre stays closed and no event is announced for it.
        rig.Answer("OnLogin", "success", "late");
        Assert.Equal(LoginFlowResult.CancelledByUser("unionSdkLoggedOut"), rig.Test.Await(interrupted));
        Assert.Equal((Ready, false), (rig.Login.Status.State, rig.Login.OpenAccountCenter()));

        var next = rig.Login.LoginWithSessionAsync(default);
        rig.Answer("OnLogin", "success", "fresh");
        Assert.Equal("fresh", rig.Test.Await(next).OpaqueSession);
        Assert.Equal([left, back], announced);
    }

    // The launch stages belong to the process.
    [Fact]
    public void Observers_that_throw_neither_strand_a_login_nor_skip_a_logout() => ChildProcess.Run(() =>
    {
        // A logout is accepted while a login is pending, and the one OnLogout message ends both:
        // the login as cancelled, the logout as succeeded. The second LoginFinished observer is
        // still called after the first has thrown. Three exceptions are logged, as many as there
        // are throwing observers.
        using var rig = SdkRig.Initialized();
        var finished = new List<string>();
        StartupLaunchStages.Begin();
        StartupLaunchStages.Current!.Changed += () => throw new InvalidOperationException("stage");
        rig.Login.LoginStarted += () => throw new InvalidOperationException("started");
        rig.Login.LoginFinished += _ => throw new InvalidOperationException("finished");
        rig.Login.LoginFinished += result => finished.Add(result.ErrorCode);

        var (login, logout) = (rig.Login.LoginAsync(default), rig.Login.LogoutAsync(default));
        rig.Send("OnLogout", "");

        Assert.Equal(["DoLogin()", "DoLogout(msg)"], rig.Calls);
        Assert.Equal((true, true), (rig.Test.Await(login).Cancelled, rig.Test.Await(logout).Succeeded));
        Assert.Equal(["unionSdkLoggedOut"], finished);
        Assert.Equal(3, rig.Test.Entries.Count(entry => entry.Level == LogLevel.Exception));
    });
}
