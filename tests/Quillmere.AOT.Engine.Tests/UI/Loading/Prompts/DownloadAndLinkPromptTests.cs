/*
 * Covers the prompts that ask before a download or send the player to a store or website. Each
 * request of AotStartupUpdateInteraction returns a task that stays pending while its dialog waits
 * for an answer, so the tests press buttons, change focus or cancel, then check task and dialog
 * together. The prompts share one dialog, so a new one ends the one before it. ScriptedSystem
 * records the opened links.
 */
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Launcher.Tests.Updates;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.UI.Loading.Prompts;

public sealed class DownloadAndLinkPromptTests
{
    /// <summary>
    /// The sizes are listed in this order: no code, 1536 bytes shown as 1.5 KB, and 1,048,576 bytes
    /// shown as 1.0 MB.
    /// </summary>
    private static readonly StartupDownloadSummary Summary = new("plan", 0, 1536, 1_048_576, 0);

    private readonly AotStartupUpdateInteraction prompts = new(PlatformBootstrapMinimal.ExternalUrlLauncher);

    [Theory]
    [InlineData(true, "download.mobile")]
    [InlineData(false, "download.wifi_note")]
    public void A_download_is_itemised_and_waits_for_the_player(bool onMobileData, string noteKey)
    {
        using var test = LoadingStage.Create();
        test.System().IsOnMobileData = onMobileData;
        // With these three sizes at zero there is nothing to itemise, so the answer is true
        // without a press, even though the last number is 500.
        Assert.True(test.Await(prompts.ConfirmDownloadAsync(new("nothing", 0, 0, 0, 500), default)));

        var answer = prompts.ConfirmDownloadAsync(Summary, default);

        Assert.EndsWith($"Game code: 0 B\nSettings: 1.5 KB\nArt and stories: 1.0 MB\n\n{UpdateText.Get(noteKey)}", Body(test));
        test.Click("Download and Play");
        Assert.True(test.Await(answer));
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    [Fact]
    public void A_request_is_cancelled_by_the_next_dialog_and_by_its_token_and_removes_only_its_own_dialog()
    {
        using var test = LoadingStage.Create();
        using var source = new CancellationTokenSource();
        var reinstall = prompts.RequestReinstallAsync("https://store.example/quillmere", "2.0", default);

        var download = prompts.ConfirmDownloadAsync(Summary, source.Token);
        // Gives the cancelled reinstall request time to clean up. It must not close the dialog,
        // which by now belongs to the download.
        test.Step(2);
        Assert.True(reinstall.IsCanceled && test.Sees("Download and Play"));

        source.Cancel();
        test.Step(2);
        Assert.True(download.IsCanceled);
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    /// <summary>
    /// The link decides the wording: a market address leads to the store button, the https one to
    /// the download button. A blank version drops the sentence about it, so the second body goes
    /// straight from "keep playing." to the website line.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=quillmere", "2.0", "Open Store", "Version 2.0 is ready.\nYou can get it from the app store.")]
    [InlineData("https://get.example/q.apk", " ", "Download Update", "keep playing.\nYou can get it from the official website.")]
    public void A_link_ends_the_request_only_when_the_player_comes_back_from_it(string url, string version, string button, string body)
    {
        using var test = LoadingStage.Create();
        var request = prompts.RequestAppUpdateAsync(new() { strategy = AppUpdateStrategies.ExternalStore }, url, version, default);
        // Leaving and returning before the button is pressed must not end the request; a return
        // counts only once a link has opened.
        test.LeaveAndComeBack();
        Assert.EndsWith(body, Body(test));

        test.Click(button);
        Assert.Equal([url], test.System().OpenedUrls);
        Assert.EndsWith($"{body}\n{UpdateText.Get("update.reopen")}", Body(test));
        // Leaving for the opened page is only half the way. The request ends when focus comes
        // back.
        test.Engine.SetFocus(false);
        test.Step(2);
        Assert.False(request.IsCompleted);

        test.Engine.SetFocus(true);
        test.Await(request);
        Assert.False(UpdateDialogPresenter.IsVisible);
    }

    [Fact]
    public void A_link_that_would_not_open_is_tried_again()
    {
        using var test = LoadingStage.Create();
        var system = test.System();
        var request = prompts.RequestReinstallAsync("https://store.example/quillmere", "2.0", default);
        // Without a host system the link cannot open. The scripted one was kept in a variable,
        // because System() reads it from the host.
        test.Engine.Host.System = null;
        test.Click("Open Store");
        // Nothing was opened, so this return must not be taken for the player coming back from the
        // store.
        test.LeaveAndComeBack();
        Assert.Equal(UpdateText.Get("error.update_page"), Body(test));

        test.Engine.Host.System = system;
        test.Click("Retry");

        Assert.Single(system.OpenedUrls);
        // The second try opened the link, yet the request goes on waiting for the player's return.
        Assert.False(request.IsCompleted);
    }

    [Theory]
    [InlineData("https://store.invalid/quillmere", "Retry")]
    [InlineData("file:///etc/passwd", "Exit")]
    public void Without_a_safe_link_the_player_may_check_again_or_leave(string url, string button)
    {
        using var test = LoadingStage.Create();
        var request = prompts.RequestReinstallAsync(url, "2.0", default);

        test.Click(button);
        test.Step();

        // Retry completes the request so that the caller can check again, while Exit quits the
        // engine and leaves the request uncompleted. Neither address is ever handed to the system.
        Assert.Equal((button == "Retry", button == "Exit"), (request.IsCompletedSuccessfully, test.Engine.IsQuitting));
        Assert.Empty(test.System().OpenedUrls);
    }

    private static string Body(TestEngine test) => test.Dialog().bodyText!.Text;
}
