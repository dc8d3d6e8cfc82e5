/*
 * Exercises the gate on the loading screen, which holds startup until the agreements are accepted
 * and the player taps. A test opens a wait through WaitForGameEntryAsync or
 * WaitForLoginRetryAsync, sends clicks, touches, focus changes and steps, then looks at the
 * returned task, the screen and the saved preferences. The gate takes a tap only after a quiet
 * spell, so a test calls Pause before a tap that should count and leaves it out before one that
 * should not.
 */
using System.Numerics;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Desktop.Host;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Launcher.Tests.Updates;
using Quillmere.Platform;
using Quillmere.Testing;
using static Quillmere.AOT.UI.Loading.AotLoadingStatusView;

namespace Quillmere.Launcher.Tests.UI.Loading;

public sealed class GateTests
{
    /// <summary>
    /// Written out as a literal, so a changed key, which would ask players to accept again, fails
    /// here. The value counts as well as the key: the tests below store 1 as a valid acceptance and
    /// 2 as one that no longer holds.
    /// </summary>
    private const string AcceptedKey = "Quillmere.Startup.Agreements.v1";

    /// <summary>
    /// A point with no control under it, so a tap here reaches the gate itself and not a button or
    /// the checkbox.
    /// </summary>
    private static readonly Vector2 Sky = new(270, 880);

    [Fact]
    public void Ticking_and_tapping_enters_and_later_launches_pass_at_once()
    {
        using var test = LoadingStage.Create();
        // Read before the gate opens, as the gate may move the status text; the end of the test
        // compares against it.
        var usualPosition = EnsureGlobalView().statusText.Box.Position;
        var entry = OpenGate(test);
        // Counted after the pause in OpenGate, when the gate has settled. The stage set next must
        // be dropped, so 20 more steps draw nothing.
        var drawn = test.Window.DrawCount;
        SetGlobalStage("Dropped", "", 0.5f);
        test.Pause();
        Assert.Equal(drawn, test.Window.DrawCount);

        test.Click(test.Screen().agreementRow.checkbox.Owner);
        test.Pause();
        // The tick alone neither enters nor saves; the acceptance is stored only with the tap that
        // follows.
        Assert.False(entry.IsCompleted || test.Engine.Preferences.Has(AcceptedKey));

        test.Click("Tap to start");
        test.Await(entry);
        // Reads the file and not the preferences in memory, which proves that the acceptance has
        // reached the disk by the time the wait ends.
        Assert.Contains(AcceptedKey, File.ReadAllText(Path.Combine(test.Engine.App.DataFolder, Preferences.FileName)));
        Assert.Equal(["Connecting...", "12+"], test.Texts());
        Assert.Equal(usualPosition, test.Screen().statusText.Box.Position);

        ClearGlobalStatus();
        // With the acceptance saved, the wait is complete as soon as it is returned. No step runs
        // in between, and no loading screen is created.
        Assert.True(WaitForGameEntryAsync(PlatformBootstrapMinimal.ExternalUrlLauncher, default).IsCompletedSuccessfully);
        Assert.False(IsVisible);
    }

    [Fact]
    public void Tapping_without_the_tick_asks_in_a_dialog_which_enters_only_when_ticked()
    {
        using var test = LoadingStage.Create();
        // The key exists but holds 2, so the gate must still treat the player as not having
        // accepted.
        test.Engine.Preferences.SetInt(AcceptedKey, 2);
        var entry = OpenGate(test);

        test.Click(Sky);
        test.Click(test.Dialog().closeButton!.Owner);
        // The first tap opened the dialog and the close button shut it. This tap follows with no
        // pause, so it must not open the dialog again.
        test.Click(Sky);
        Assert.False(UpdateDialogPresenter.IsVisible, "The second half of a double click is not a tap.");

        test.Pause();
        test.Click(Sky);
        test.Click("Agree and Enter");
        Assert.False(entry.IsCompleted);

        // The dialog has an agreement row of its own, apart from the one on the screen. Pressing
        // the button before this tick left the wait pending.
        test.Click(test.Dialog().Owner.GetAllInTree<StartupAgreementRow>().Single().checkbox.Owner);
        test.Click("Agree and Enter");
        test.Await(entry);
        Assert.True(StartupAgreementRow.HasSavedAcceptance);
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    [Theory]
    [InlineData("too soon")]
    [InlineData("held from before")]
    [InlineData("second finger")]
    [InlineData("brings the window forward")]
    [InlineData("age rating")]
    public void A_press_that_is_not_meant_for_the_gate_does_not_enter(string press)
    {
        using var test = LoadingStage.Create();
        // A valid acceptance is already saved, so the press is the only thing that decides whether
        // the gate opens.
        test.Engine.Preferences.SetInt(AcceptedKey, 1);
        var entry = WaitForLoginRetryAsync(cancelledByUser: true, default);
        switch (press)
        {
            case "too soon":
                // Twelve steps are fewer than the 20 of Pause, so the gate is not ready yet.
                test.Step(12);
                test.Click(Sky);
                break;
            case "held from before":
                // The finger goes down before the gate is ready and stays down through the pause,
                // so neither the click made meanwhile nor the release may enter.
                test.Send(Finger(1, TouchPhase.Began));
                test.Pause();
                test.Click(Sky);
                test.Send(Finger(1, TouchPhase.Ended));
                break;
            case "second finger":
                test.Send(Finger(1, TouchPhase.Began), Finger(2, TouchPhase.Began));
                test.Pause();
                test.Send(Finger(1, TouchPhase.Ended), Finger(2, TouchPhase.Ended));
                // Only three steps lie between lifting both fingers and the click. The long pause
                // before that does not help, because the fingers were still down.
                test.Step(3);
                test.Click(Sky);
                break;
            case "brings the window forward":
                test.Pause();
                test.LeaveAndComeBack();
                // The click comes two steps after focus returns, as when a player clicks the
                // window just to bring it forward.
                test.Click(Sky);
                break;
            case "age rating":
                test.Pause();
                test.Click("12+");
                test.Pause();
                test.Click("OK");
                // Closing the age rating needs a press of its own, and a click right after it must
                // not count for the gate.
                test.Click(Sky);
                break;
        }

        test.Pause();
        Assert.False(entry.IsCompleted);
        // Shows that the gate was only waiting and not stuck: after a pause, a finger going down
        // is enough to enter, without its release.
        test.Send(Finger(3, TouchPhase.Began));
        test.Await(entry);
    }

    [Fact]
    public void After_a_failed_login_the_gate_says_so_and_refuses_a_second_wait()
    {
        using var test = LoadingStage.Create();
        test.Engine.Preferences.SetInt(AcceptedKey, 1);
        var entry = WaitForLoginRetryAsync(cancelledByUser: false, default);

        // The await sits inside the lambda, so the refusal is caught whether the call throws or
        // its task fails. The first wait must survive it and still end with a tap.
        var refusal = Assert.Throws<InvalidOperationException>(() => test.Await(WaitForLoginRetryAsync(true, default)));

        Assert.Equal("startup_login_interaction_already_pending", refusal.Message);
        Assert.Equal(["Retry", UpdateText.Get("error.retry"), "12+"], test.Texts());
        test.Pause();
        test.Click(Sky);
        test.Await(entry);
    }

    [Fact]
    public void The_wait_is_cancelled_by_its_token_and_by_clearing_the_screen()
    {
        using var test = LoadingStage.Create();
        using var source = new CancellationTokenSource();
        var entry = OpenGate(test, source.Token);
        // Nothing is accepted yet, so this tap opens the agreement dialog and the token is
        // cancelled while the dialog is up.
        test.Click(Sky);

        source.Cancel();
        test.Step();
        Assert.True(entry.IsCanceled);
        Assert.Equal(["Connecting...", "12+"], test.Texts());

        entry = OpenGate(test);
        // The second way to end a wait: clearing the screen cancels the task without any token and
        // must not save an acceptance.
        ClearGlobalStatus();
        test.Step(2);
        Assert.True(entry.IsCanceled);
        Assert.Empty(test.Engine.Ui.Shown);
        Assert.False(StartupAgreementRow.HasSavedAcceptance);
    }

    /// <summary>
    /// A null host address selects the built-in pages, where one link carries a language and the
    /// other does not. A host address gets the page name appended, so ".../game/" becomes
    /// ".../game/contract". With the http address nothing opens and the player sees a message.
    /// </summary>
    [Theory]
    [InlineData(null, "Privacy Policy", "https://quillmere.example/en-US/privacy")]
    [InlineData(null, "Children's Privacy Policy", "https://quillmere.example/child-privacy")]
    [InlineData("https://legal.example/game/", "Terms of Service", "https://legal.example/game/contract")]
    [InlineData("http://legal.example", "Terms of Service", null)]
    public void A_link_opens_the_hosts_https_page_or_else_the_built_in_one(string? hostUrl, string link, string? opened)
    {
        using var test = LoadingStage.Create();
        test.Engine.Host.Agreements = new AgreementPages(hostUrl);
        var entry = OpenGate(test);

        test.Click(link);

        // SingleOrDefault throws on two entries, so this also proves that one press opens at most
        // one page.
        Assert.Equal(opened, test.System().OpenedUrls.SingleOrDefault());
        Assert.Equal(opened is null, test.Sees(UpdateText.Get("login.link_unavailable")));
        Assert.False(test.Screen().agreementRow.Agreed || entry.IsCompleted || UpdateDialogPresenter.IsVisible);
    }

    [Fact]
    public void Unticking_the_row_withdraws_a_saved_acceptance_at_once()
    {
        using var test = LoadingStage.Create();
        var row = EnsureGlobalView().agreementRow;
        // Saves an acceptance before the row is shown, so the click below removes the tick and
        // does not set it.
        row.RememberAcceptance();
        row.Show(null, _ => { });

        test.Click(row.checkbox.Owner);

        // The file must exist for this read to succeed, so the test proves that the withdrawal was
        // written by the click itself, without waiting for an entry.
        Assert.DoesNotContain(AcceptedKey, File.ReadAllText(Path.Combine(test.Engine.App.DataFolder, Preferences.FileName)));
    }

    /// <summary>
    /// Starts the wait and lets 20 steps pass, so that the caller's next tap is taken. The task is
    /// still pending on return if the player has yet to tap.
    /// </summary>
    private static Task OpenGate(TestEngine test, CancellationToken cancellationToken = default)
    {
        var entry = WaitForGameEntryAsync(PlatformBootstrapMinimal.ExternalUrlLauncher, cancellationToken);
        test.Pause();
        return entry;
    }

    /// <summary>
    /// Both fingers and phases share one position, so the id alone tells the touches apart.
    /// </summary>
    private static WindowEvent Finger(int id, TouchPhase phase) => new WindowEvent.TouchChanged(new Touch(id, Sky, phase));
}
