/*
 * Checks the life of the one global loading screen and what the static status, stage and progress
 * calls put on it. EnsureGlobalView hands back the living screen or builds one from the registered
 * template, and ClearGlobalStatus takes it down. The visibility flags change at once, while tests
 * step the engine before they look for removed objects.
 */
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.UI;
using Quillmere.Testing;
using static Quillmere.AOT.UI.Loading.AotLoadingStatusView;

namespace Quillmere.Launcher.Tests.UI.Loading;

public sealed class LoadingScreenTests
{
    [Fact]
    public void One_screen_outlives_scene_loads_until_it_is_cleared()
    {
        using var test = LoadingStage.Create();
        var screen = EnsureGlobalView();
        // A load in Single mode replaces the scene, so the screen has to live outside it to be the
        // same object afterwards.
        test.Engine.Scenes.Load("next.scene", () => { }, SceneLoadMode.Single);
        test.Step();
        Assert.Same(screen, EnsureGlobalView());
        Assert.True(test.Sees("Loading...") && StartupState.IsVisible && LoadingProgressBarView.IsStartupPresentationVisible);

        var ownerCalls = 0;
        ShowGlobalRetry("Offline", () => { }, () => ownerCalls++);
        // The retry prompt is still open here. Clearing must tell its owner through the last
        // callback, and exactly once, or the owner would wait forever or act twice.
        ClearGlobalStatus();
        Assert.False(StartupState.IsVisible || LoadingProgressBarView.IsStartupPresentationVisible);
        test.Step();
        Assert.Empty(test.Engine.Ui.Shown);
        Assert.Equal(1, ownerCalls);
    }

    [Fact]
    public void A_second_screen_destroys_the_one_it_replaces()
    {
        using var test = LoadingStage.Create();
        var first = EnsureGlobalView();

        // Instantiating the template directly goes around EnsureGlobalView, so two screens exist
        // for a moment and the newer one must win.
        var second = test.Engine.Resources.Load<Template>(LoadingTemplateResourcePath)!.Instantiate();
        test.Step();

        Assert.False(first.IsAlive);
        Assert.Same(second, EnsureGlobalView().Owner);
        // The end of the first screen must not switch off the flag that now belongs to the second.
        Assert.True(LoadingProgressBarView.IsStartupPresentationVisible);
    }

    [Fact]
    public void A_missing_or_incomplete_screen_is_reported_and_leaves_nothing_behind()
    {
        // A bare engine without the built-in templates, so the first call finds nothing to load.
        using var test = new TestEngine();
        static string Failure() => Assert.Throws<InvalidOperationException>(EnsureGlobalView).Message;
        // Builds an object that has the view component but none of its parts bound, which makes it
        // invalid as a screen.
        static SceneObject Unbound() => new SceneObject("Unbound").Add<AotLoadingStatusView>().Owner;

        Assert.Equal("update_loading_prefab_missing:Quillmere/Update/UpdateLoadingScreen", Failure());
        test.Engine.Resources.RegisterTemplate(LoadingTemplateResourcePath, Unbound);
        Assert.Equal("update_loading_prefab_invalid:Quillmere/Update/UpdateLoadingScreen", Failure());
        Assert.Empty(test.Engine.Scenes.FindAll<AotLoadingStatusView>());
        // Now an unusable view is already in the scene, which is reported with another message
        // than an unusable template.
        Unbound();
        Assert.Equal("update_loading_scene_instance_invalid", Failure());
    }

    /// <summary>
    /// Known texts match whatever their case and outer spaces, null gives the default line, and an
    /// unknown text is shown trimmed but otherwise unchanged.
    /// </summary>
    [Theory]
    [InlineData("  lOADING ", "Loading...")]
    [InlineData(null, "Lighting the lanterns...")]
    [InlineData("Update failed. Trying last-known-good", "Checking for updates...")]
    [InlineData(" Mixing ink ", "Mixing ink")]
    public void Statuses_of_older_callers_are_translated(string? status, string shown)
    {
        using var test = LoadingStage.Create();
        SetGlobalStatus(status);
        Assert.Equal(shown, test.Screen().statusText.Text);
    }

    /// <summary>
    /// 1024 of 8192 is 0.125, which reads as 12%. 3000 of 2048 is capped at the total, giving 100%.
    /// A total of zero allows no ratio, so the text is emptied and the spinner replaces the bar.
    /// </summary>
    [Theory]
    [InlineData(1024, 8192, "1 KB / 8 KB  12%", 0.125f)]
    [InlineData(3000, 2048, "2 KB / 2 KB  100%", 1f)]
    [InlineData(5, 0, "", null)]
    public void A_download_shows_its_bytes_and_the_bar_or_else_the_spinner(long downloaded, long total, string detail, float? bar)
    {
        using var test = LoadingStage.Create();
        // Leaves a detail and a bar behind, so the case with an unknown total proves that both are
        // cleared.
        SetGlobalStage("Earlier", "Earlier detail", 0.7f);

        SetGlobalDownloadProgress(downloaded, total);

        var screen = test.Screen();
        Assert.Equal(detail, screen.downloadText.Text);
        Assert.Equal(bar, screen.progressBar.Owner.ActiveInHierarchy ? screen.progressBar.Progress : null);
        Assert.Equal(bar is null, screen.waitingIndicator.ActiveInHierarchy);
    }

    [Fact]
    public void Changes_behind_a_dialog_are_dropped_and_create_no_screen()
    {
        using var test = LoadingStage.Create();
        UpdateDialogPresenter.Show(UpdateDialogKind.Required, "Title", "Body");
        SetGlobalStage("Dropped", "", 0.5f);
        Assert.False(IsVisible);

        // Unlike the stage call above, a retry prompt does bring up the screen, even with another
        // dialog open.
        ShowGlobalRetry("Offline", () => { }, null);
        SetGlobalStatus("Dropped");
        DismissGlobalChoice(null);
        // With the dialog gone, the blocked texts must still be absent: they are discarded and not
        // kept for later.
        test.Step();
        Assert.True(IsVisible);
        Assert.False(test.Sees("Dropped"));
    }

    [Fact]
    public void The_spinner_turns_clockwise_and_only_its_own_pixels_are_drawn_again()
    {
        using var test = LoadingStage.Create();
        var spinner = EnsureGlobalView().waitingIndicator.Get<UiRect>()!;
        // Draws the first full frame, so the region drawn after the next advance holds only what
        // the spinner changed.
        test.Advance(TimeSpan.Zero);

        test.Advance(TimeSpan.FromSeconds(1));

        // Starts from a point 30 units above the centre. At a scale of one, 30 × sin 45° is about
        // 21.2, so passing 21 means a turn of roughly 45 to 135 degrees clockwise.
        Assert.True(spinner.ToWindow(new(0, 30)).X > spinner.WindowBounds.Center.X + 21, "What was on top is now on the right.");
        Assert.InRange(test.Window.LastDrawnRegion.Height, 1, 80);
    }
}
