/*
 * Checks how the reconnect overlay and the retry dialog share the screen and who may remove them.
 * The method given to a Show call is also its token: Dismiss compares it with the one that opened
 * the overlay. The list of heard names shows which callbacks ran.
 */
using Quillmere.AOT.Updates;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Updates;

public sealed class RuntimeNetworkDisconnectPromptServiceTests
{
    private readonly RuntimeNetworkDisconnectPromptService prompt = new();
    private readonly List<string> heard = [];

    [Fact]
    public void The_one_overlay_is_no_dialog_and_leaves_only_with_its_first_token()
    {
        using var test = DialogStage.Create();
        prompt.ShowReconnecting(First);
        prompt.ShowReconnecting(Second);
        Assert.False(prompt.IsAnyModalVisible);

        // The second call joined the overlay already shown, so its token owns nothing.
        prompt.Dismiss(Second);
        Assert.Single(test.Engine.Ui.Shown.OfType<ReconnectSpinner>());

        prompt.Dismiss(First);
        Assert.Empty(test.Engine.Ui.Shown);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_retry_dialog_lies_over_the_overlay_and_one_token_removes_both()
    {
        using var test = DialogStage.Create();
        prompt.ShowReconnecting(First);
        prompt.ShowDisconnected(() => heard.Add("retry"), First);

        // A null token removes nothing here, so Retry can still be clicked.
        prompt.Dismiss(null);
        test.Click("Retry");

        // Here Second is an event handler, not a token; hearing it once shows that removing both
        // layers is announced once.
        prompt.ModalDismissed += Second;
        prompt.Dismiss(First);
        prompt.ModalDismissed -= Second;
        Assert.Empty(test.Engine.Ui.Shown);
        Assert.Equal(["retry", "second"], heard);
    }

    [Fact]
    public void The_spinner_turns_without_repainting_the_window_and_gives_a_hint_after_three_seconds()
    {
        using var test = DialogStage.Create();
        prompt.ShowReconnecting(First);
        test.Step();
        var before = test.Window.Pixels.Bytes;

        test.Advance(TimeSpan.FromSeconds(2.9));
        Assert.NotEqual(before, test.Window.Pixels.Bytes);
        Assert.True(test.Window.LastDrawnRegion.Width < test.Window.Width / 3);
        Assert.Empty(test.Texts());

        // Together 3.1 seconds have passed, just over the limit.
        test.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(["Waiting for the network..."], test.Texts());
    }

    private void First() => heard.Add("first");

    private void Second() => heard.Add("second");
}
