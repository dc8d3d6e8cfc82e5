/*
 * Checks where rectangles end up after canvas scaling, anchoring, transforms and automatic layout.
 * The tests set up boxes on a canvas of 400 by 600 units and compare Box.Size, in units, or
 * WindowBounds, in window pixels counted from the lower left. Changes to text or children reach
 * the layout components only when a frame is stepped or the layout is updated, so those tests do
 * that before they read a result.
 */
using System.Numerics;
using Quillmere.Framework.UI;

namespace Quillmere.Framework.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(UiScaleMode.Pixels, 0, 1)]
    [InlineData(UiScaleMode.MatchWindow, 0, 4)]
    [InlineData(UiScaleMode.MatchWindow, 1, 0.25)]
    [InlineData(UiScaleMode.FitWindow, 0, 0.25)]
    public void A_canvas_covers_the_window_at_its_scalers_scale(UiScaleMode mode, float heightWeight, float scale)
    {
        using var screen = new TestScreen();
        var scaler = screen.Root.Get<UiScaler>()!;
        (scaler.Mode, scaler.HeightWeight) = (mode, heightWeight);

        screen.Test.Window.Resize(1600, 150);

        // The reference size is 400 by 600, so width alone gives 1600 / 400 = 4 and height alone
        // 150 / 600 = 0.25. Fitting takes the smaller of the two. At 4, the canvas measures 400 by
        // 37.5 units.
        Assert.Equal(new Vector2(1600, 150) / scale, scaler.Box.Size);
        Assert.Equal(new Rect(0, 0, 1600, 150), scaler.Box.WindowBounds);
    }

    [Fact]
    public void Anchors_offsets_and_size_describe_the_same_rectangle()
    {
        using var screen = new TestScreen(pixelsPerUnit: 2);
        var box = UiRect.Create("Box", screen.Root).Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // The canvas is 400 by 600 units at two pixels each: x runs from 10 to 370 and y from 20
        // to 560, which doubles to this rectangle.
        Assert.Equal(new Rect(20, 40, 720, 1080), box.WindowBounds);

        (box.MinAnchor, box.MinOffset, box.MaxOffset) = (new Vector2(0.5f, 0.25f), Vector2.Zero, Vector2.Zero);
        // The upper anchor is still at (1, 1), so with zero offsets the box spans the right half
        // and the upper three quarters of its parent.
        Assert.Equal(new Rect(400, 300, 400, 900), box.WindowBounds);

        (box.Pivot, box.Height) = (Vector2.One, 50);
        // With the pivot at the top right corner, setting the height keeps the top at 600 units
        // and moves the bottom up to 550.
        Assert.Equal(new Rect(400, 1100, 400, 100), box.WindowBounds);
    }

    [Fact]
    public void Children_turn_and_scale_about_their_parents_pivot()
    {
        using var screen = new TestScreen();
        var parent = screen.Add<UiGroup>(new Rect(200, 100, 100, 100)).Owner;
        var child = screen.AddPicture(new Rect(50, 0, 20, 10), Color.White, parent).Box;

        parent.LocalScale = new Vector3(2);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        // The child's centre lies (60, 5) from the parent's pivot at its lower left. Doubled that
        // is (120, 10), a quarter turn makes it (-10, 120), and from (200, 100) it lands on (190,
        // 220).
        Assert.Equal(new Vector2(190, 220), Vector2.Round(child.WindowBounds.Center));
        // Turned on its side, the child covers x from 180 to 200 and y from 200 to 240, so the
        // first point is just inside a corner and the second just past the right edge.
        Assert.True(child.Contains(new Vector2(181, 239)));
        Assert.False(child.Contains(new Vector2(201, 220)));
    }

    [Fact]
    public void A_fitted_column_follows_its_active_children_and_their_text()
    {
        using var screen = new TestScreen();
        var column = screen.Add<StackLayout>(new Rect(0, 0, 120, 1), stack => (stack.Spacing, stack.Padding) = (5, new Insets(10)));
        column.Owner.Add<FitToContent>();
        var first = screen.AddPicture(new Rect(0, 0, 1, 30), Color.White, column.Owner);
        // An inactive child must add neither its 500 units nor a gap to the column.
        screen.AddPicture(new Rect(0, 0, 1, 500), Color.White, column.Owner).Owner.ActiveSelf = false;
        var label = screen.AddLabel(default, "Short", column.Owner);
        var last = screen.Add<LayoutSize>(default, size => size.Height = 40, column.Owner);
        screen.Test.Step();
        // The height of one line is measured rather than fixed, so the sums below don't depend on
        // the metrics of the font.
        var line = label.Box.Height;

        label.Text = "Two short lines";
        screen.Test.Step();

        Assert.Equal(2 * line, label.Box.Height, 0.01);
        // From top to bottom: padding, picture, gap, two lines of text, gap, the fixed 40 and
        // padding.
        Assert.Equal(10 + 30 + 5 + 2 * line + 5 + 40 + 10, column.Box.Height, 0.01);
        Assert.Equal(column.Box.Height - 10, first.Box.WindowBounds.YMax, 0.01);
        // The last child sits on the bottom padding, so its centre is at 10 + 40 / 2 = 30; its
        // width is 120 less twice the padding.
        Assert.Equal(new Vector2(60, 30), Vector2.Round(last.Box.WindowBounds.Center));
        Assert.Equal(100, last.Box.Width);
    }

    [Fact]
    public void A_row_centres_short_text_and_wraps_long_text_beside_a_fixed_box()
    {
        using var screen = new TestScreen();
        var row = screen.Add<StackLayout>(new Rect(0, 0, 300, 200), stack =>
            (stack.Direction, stack.Spacing, stack.Alignment, stack.StretchesChildren) = (StackDirection.Right, 10, new(0.5f), false));
        var box = screen.AddPicture(new Rect(0, 0, 40, 40), Color.White, row.Owner).Box;
        var label = screen.AddLabel(default, "I agree", row.Owner);
        screen.Test.Step();
        // Equal margins left and right show that box and label are centred together as one group.
        Assert.Equal(box.WindowBounds.X, 300 - label.Box.WindowBounds.XMax, 0.01);

        label.Text = "I agree to a sentence that is far too long for one line";
        screen.Test.Step();

        // The long text takes what is left of the row, 300 - 40 - 10 = 250, which pushes the box
        // to the left edge. Upright it stays centred at (200 - 40) / 2 = 80.
        Assert.Equal(new Rect(0, 80, 40, 40), box.WindowBounds);
        Assert.Equal(250, label.Box.Width, 0.01);
        Assert.False(label.IsClipped);
    }

    [Theory]
    [InlineData(2, 1200, 600)]
    [InlineData(0.5, 400, 800)]
    public void A_covering_rectangle_keeps_its_shape(float aspectRatio, float width, float height)
    {
        using var screen = new TestScreen();
        var cover = screen.Add<CoverParent>(default, added => added.AspectRatio = aspectRatio);

        screen.Test.Engine.Ui.UpdateLayout();

        // The parent is 400 by 600. A ratio of 2 fills the height and gets 1200 wide; a ratio of
        // 0.5 would be only 300 wide at that height, so it fills the width and gets 800 high.
        Assert.Equal(new Vector2(width, height), cover.Box.Size);
    }
}
