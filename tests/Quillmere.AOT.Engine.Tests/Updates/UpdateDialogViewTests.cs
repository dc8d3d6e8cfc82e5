/*
 * Checks the dialog view on a real stage: spending of clicks, the progress line, and the layout of
 * the frame. The tests reach the view through the presenter's static Show and SetProgress, then
 * read the layout object for heights, rectangles and scale. Layout values changed by hand take
 * effect only with the next refresh, so a test sets them first and then triggers one.
 */
using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using static Quillmere.AOT.Updates.UpdateDialogKind;
using static Quillmere.AOT.Updates.UpdateDialogPresenter;

namespace Quillmere.Launcher.Tests.Updates;

public sealed class UpdateDialogViewTests
{
    [Fact]
    public void The_first_click_with_an_action_spends_every_button_until_the_next_bind()
    {
        using var test = DialogStage.Create();
        var clicks = new List<string>();
        // Showing the dialog again binds the same buttons afresh, which makes them clickable once
        // more.
        void Ask() =>
            Show(Error, "Ask", "", "Yes", () => clicks.Add("yes"), "Inert", allowCloseButton: true, onClose: () => clicks.Add("x"));

        Ask();
        // This button has a caption but no action, so clicking it spends nothing and Yes still
        // works.
        test.Click("Inert");
        test.Click("Yes");
        test.Click("Yes");
        test.Click(test.Dialog().closeButton.Owner);
        Assert.Equal(["yes"], clicks);

        Ask();
        test.Click(test.Dialog().closeButton.Owner);
        Assert.Equal(["yes", "x"], clicks);
    }

    [Theory]
    [InlineData(ForegroundDownload, 1024, 2048, "1 KB / 2 KB  50%")]
    [InlineData(ForegroundDownload, 3072, 2048, "3 KB / 2 KB  100%")]
    [InlineData(ForegroundDownload, 5, 200, "1 KB / 1 KB  2%")]
    [InlineData(ForegroundDownload, -5, 200, "0 KB / 1 KB  0%")]
    [InlineData(ForegroundDownload, 5, 0, null)]
    [InlineData(Confirm, 1024, 2048, null)]
    public void Only_a_download_of_known_size_shows_progress(UpdateDialogKind kind, long downloaded, long total, string? line)
    {
        using var test = DialogStage.Create();
        Show(kind, "Title", "Body", "Stop");
        var layout = test.Dialog().adaptiveLayout;
        var heightWithoutRow = layout.CurrentPanelHeight;

        // This puts up a progress row first in the download cases, so a following total of zero
        // must also take it away again.
        SetProgress(1, 10);
        SetProgress(downloaded, total);

        // Amounts are clamped: 3072 of 2048 reads 100%, and -5 counts as zero. 5 of 200 is 2.5
        // percent and reads 2%, while both sizes round up to 1 KB.
        Assert.Equal(line, test.Texts().SingleOrDefault(text => text.EndsWith('%')));
        Assert.Equal(line is not null, layout.CurrentPanelHeight > heightWithoutRow);
    }

    [Fact]
    public void Rows_are_stacked_from_the_top_and_both_buttons_take_the_wider_capped_width()
    {
        using var test = DialogStage.Create();
        Show(ForegroundDownload, "Title", "", "OK", secondaryLabel: new string('W', 40));
        var layout = test.Dialog().adaptiveLayout;
        (layout.bodyTopInset, layout.minimumBodyHeight, layout.bodyToActionsGap, layout.progressRect.Height) = (200, 100, 20, 60);
        (layout.progressToActionsGap, layout.buttonHeight, layout.buttonsGap, layout.bottomFramePadding) = (10, 50, 6, 70);

        SetProgress(1, 2);

        UiRect[] rows = [layout.bodyRect, layout.progressRect, layout.primaryButtonRect, layout.secondaryButtonRect];
        // From the top: 200 inset, 100 body, 20 gap, 60 progress, 24 gap, 64 button, 6 gap, 64
        // button and 70 padding make 608. The gap set to 10 and the button height set to 50 come
        // out as 24 and 64.
        Assert.Equal(608, layout.CurrentPanelHeight);
        // Positions count upwards from the panel's middle, so 304, half its height, turns them
        // into distances from the top: the body spans 200 to 300 and has its centre at 250.
        Assert.Equal([250, 350, 436, 506], rows.Select(row => 304 - row.Position.Y));
        Assert.All(rows[2..], button => Assert.Equal(new Vector2(520, 64), button.Size));
    }

    [Fact]
    public void A_frame_too_high_for_a_turned_window_shrinks_into_it_with_its_crest()
    {
        using var test = DialogStage.Create();
        Show(Error, "Title", string.Join('\n', Enumerable.Repeat("A line", 16)), "OK");
        var layout = test.Dialog().adaptiveLayout;
        Assert.Equal(layout.preferredFrameScale, layout.CurrentFrameScale);

        test.Window.Resize(1000, 500);
        // The new window size has to pass through the frame loop before the layout can be read.
        test.Step(2);

        // Half a pixel to the unit, and a margin of 16 units.
        Assert.Equal(8, layout.panel.WindowBounds.Y, tolerance: 0.1);
        // The crest reaches above the panel, so its top edge, not the panel's, must keep the 8
        // pixels from the upper border: 500 - 8 = 492.
        Assert.Equal(492, layout.panel.Owner.Find("Crest")!.Get<UiRect>()!.WindowBounds.YMax, tolerance: 0.1);
    }

    [Fact]
    public void A_frame_without_a_border_is_refused_every_time()
    {
        using var test = DialogStage.Create();
        Show(Error, "Title", "Body");
        var dialog = test.Dialog();
        dialog.adaptiveLayout.panel.Owner.Get<Picture>()!.Sprite = null;

        Assert.Equal("update_dialog_frame_must_have_sliced_border", Assert.Throws<InvalidOperationException>(dialog.RefreshLayout).Message);
        // A second refresh must fail too, so a failed one may not be remembered as done.
        Assert.Throws<InvalidOperationException>(dialog.RefreshLayout);
    }
}
