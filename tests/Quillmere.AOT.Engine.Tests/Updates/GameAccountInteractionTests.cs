/*
 * Checks the account prompts by driving the dialogs they put on the screen. A test first creates
 * the stage, because the account object needs an engine to show its dialogs in. It then starts a
 * prompt without waiting for it, clicks a button, and only then collects the result through
 * test.Await, since the task stays pending until the dialog is answered.
 */
using Quillmere.AOT.Updates;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Updates;

public sealed class GameAccountInteractionTests
{
    private readonly GameAccountInteraction account = new();

    [Theory]
    [InlineData(86_400, "1 d")]
    [InlineData(-7_200, "-2 h")]
    [InlineData(3_660, "61 min")]
    [InlineData(90, "90 s")]
    [InlineData(0, "0 d")]
    public void A_duration_takes_the_largest_unit_that_divides_it(long seconds, string text)
    {
        // 3,660 seconds are not whole hours and stay 61 min; zero divides by every unit and so
        // takes days.
        using var test = DialogStage.Create();
        Assert.Equal(text, account.Duration(seconds));
    }

    [Theory]
    [InlineData("OK", true)]
    [InlineData("Cancel", false)]
    [InlineData(null, false)]
    public void A_choice_is_answered_by_either_button_or_by_closing_it(string? caption, bool answer)
    {
        using var test = DialogStage.Create();
        var choice = account.ChooseAsync("Delete it?", "account.ok", "action.cancel", CancellationToken.None);

        if (caption is null)
            test.Click(test.Dialog().closeButton.Owner);
        else
            test.Click(caption);

        Assert.Equal(answer, test.Await(choice));
    }

    [Fact]
    public void A_notice_can_only_be_acknowledged()
    {
        using var test = DialogStage.Create();
        var notice = account.ConfirmSessionSupersededAsync(CancellationToken.None);
        Assert.Equal(["Signed In Elsewhere", account.Text("account.session_superseded"), "Got It"], test.Texts());
        Assert.False(test.Dialog().closeButton.Owner.ActiveSelf);

        test.Click("Got It");
        test.Await(notice);
    }

    [Fact]
    public void The_busy_notice_cancels_what_was_shown_and_stays_until_dismissed()
    {
        using var test = DialogStage.Create();
        var notice = account.NoticeAsync("error.retry", CancellationToken.None);

        // The busy notice takes the screen from the pending one, whose task must end as cancelled,
        // not as acknowledged.
        account.ShowBusy();
        Assert.ThrowsAny<OperationCanceledException>(() => test.Await(notice));
        Assert.Equal(["Your Account", "Just a moment..."], test.Texts());

        account.Dismiss();
        Assert.Empty(test.Texts());
    }
}
