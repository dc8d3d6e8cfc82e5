/*
 * Checks what reaches the window's pixels and how little is repainted to get there. The tests
 * build a TestScreen, change drawables, run frames, and then read pixels, the draw count or the
 * last drawn region. Pixel coordinates given to PixelAt count from the lower left, while the
 * window's drawn region and its bitmap count from the top. Pixels that nothing covers are black
 * unless a camera clears to another colour.
 */
using System.Numerics;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;
using static Quillmere.Framework.Tests.UI.TestScreen;

namespace Quillmere.Framework.Tests.UI;

public sealed class DrawingTests
{
    [Fact]
    public void A_still_screen_is_not_redrawn()
    {
        using var screen = new TestScreen(pixelsPerUnit: 1.37f);
        var column = screen.Add<StackLayout>(new Rect(10, 10, 333, 1)).Owner;
        column.Add<FitToContent>();
        var label = screen.AddLabel(default, "Still", column);
        screen.Test.Step();
        var revision = screen.Test.Engine.Scenes.Revision;

        // Assigning the text it already has must not count as a change, and neither must ten more
        // frames of layout at a scale that is not a whole number.
        label.Text = "Still";
        screen.Test.Step(10);
        Assert.Equal(revision, screen.Test.Engine.Scenes.Revision);

        // Hiding and showing again before a frame is drawn leaves the picture as it was, so the
        // draw count stays at the 1 of the first step.
        label.Owner.ActiveSelf = false;
        label.Owner.ActiveSelf = true;
        screen.Test.Send(new WindowEvent.MouseMoved(new Vector2(50, 30)));
        Assert.Equal(1, screen.Test.Window.DrawCount);
    }

    [Fact]
    public void A_small_change_repaints_only_its_own_pixels_from_kept_images()
    {
        using var screen = new TestScreen();
        var backdropPaints = 0;
        // The counter rises only when the sprite's paint callback runs, so a count of 1 at the end
        // proves that the second frame reused the image kept from the first.
        screen.Add<Picture>(new Rect(0, 0, 400, 600), backdrop => backdrop.Sprite = Sprite.Drawn(4, 6, _ => backdropPaints++));
        var dot = screen.AddPicture(new Rect(10, 20, 30, 40), Red);
        screen.Test.Step();

        dot.Box.Position += new Vector2(5, 0);
        screen.Test.Step();

        // The region joins the old and new places of the dot: x runs from 10 to 40 + 5 = 45, and y
        // from 20 to 60 above the bottom becomes 600 - 60 = 540 to 600 - 20 = 580 from the top.
        Assert.Equal(new SKRectI(10, 540, 45, 580), screen.Test.Window.LastDrawnRegion);
        Assert.Equal(1, backdropPaints);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1.37)]
    public void Partial_repaints_give_the_pixels_of_a_full_one(float pixelsPerUnit)
    {
        using var screen = new TestScreen(pixelsPerUnit);
        screen.Add<Picture>(new Rect(0, 0, 400, 600), backdrop => backdrop.Sprite = Panel());
        var mask = screen.Add<ClipMask>(new Rect(80, 80, 200, 200)).Owner;
        var group = mask.Add<UiGroup>();
        var label = screen.AddLabel(new Rect(20, 20, 120, 30), "Ågy 你好", mask);
        Drawable[] things =
        [
            label,
            screen.Add<Picture>(new Rect(100, 100, 90, 60), panel => (panel.Sprite, panel.Sliced) = (Panel(), true)),
            screen.AddPicture(new Rect(50, 40, 70, 70), Red with { A = 0.5f }, mask),
            screen.Add<Wedge>(new Rect(140, 120, 60, 60)),
        ];
        // A fixed seed repeats the same sequence of changes on each run, so a round number in a
        // failure message can be reproduced.
        var random = new Random(7);
        // These touch position, size, colour, visibility, order, parent, transform, text and group
        // alpha. Sibling indices are drawn from 1 to 3, so under the root nothing is put behind
        // the backdrop at index 0. The last two ignore the chosen thing and change the label or
        // the group.
        Action<Drawable>[] changes =
        [
            thing => thing.Box.Position += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 40,
            thing => thing.Box.Width = 20 + random.NextSingle() * 100,
            thing => thing.Color = new Color(random.NextSingle(), random.NextSingle(), 1, random.NextSingle()),
            thing => thing.Enabled = random.Next(4) > 0,
            thing => thing.Owner.ActiveSelf = random.Next(4) > 0,
            thing => thing.Owner.SiblingIndex = random.Next(1, 4),
            thing => thing.Owner.SetParent(random.Next(2) == 0 ? mask : screen.Root),
            thing => thing.Owner.LocalScale = new Vector3(0.5f + random.NextSingle()),
            thing => thing.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.Next(3) * 0.4f),
            _ => label.Text = string.Concat(Enumerable.Repeat("Ågy 你好 ", random.Next(4))),
            _ => group.Alpha = 0.5f + random.NextSingle(),
        ];

        // With 11 changes taken in turn, 150 rounds apply each one 13 or 14 times, on top of
        // whatever the earlier rounds left behind.
        for (var round = 0; round < 150; round++)
        {
            changes[round % changes.Length](things[random.Next(things.Length)]);
            screen.Test.Step();
            // Bytes hands back a copy of the pixels, so the erase and the full repaint below don't
            // alter what the partial repaint produced.
            var partial = screen.Test.Window.Pixels.Bytes;

            // Magenta marks whatever the full repaint fails to cover, and losing the content
            // forces that repaint within Send. The two images must then match byte for byte.
            screen.Test.Window.Pixels.Erase(SKColors.Magenta);
            screen.Test.Send(new WindowEvent.ContentLost());
            Assert.True(screen.Test.Window.Pixels.GetPixelSpan().SequenceEqual(partial), $"Round {round} left stale pixels.");
        }

        Assert.Empty(screen.Test.Entries);
    }

    [Fact]
    public void Canvases_masks_and_groups_decide_what_shows_over_the_cameras_background()
    {
        using var screen = new TestScreen();
        new SceneObject("Camera").Add<Camera>(camera => (camera.ClearsToBackground, camera.Background) = (true, Color.White));
        var below = AddCanvas(sortingOrder: -1);
        screen.AddPicture(new Rect(0, 0, 200, 100), Blue, below);
        var mask = screen.Add<ClipMask>(new Rect(0, 0, 100, 100)).Owner;
        screen.AddPicture(new Rect(0, 0, 400, 600), Red, mask);
        // The red picture is far larger than its mask of 100 by 100, so x = 100 shows the blue of
        // the lower canvas and y = 100, above both, shows the camera's white.
        Assert.Equal([SKColors.Red, SKColors.Blue], [screen.PixelAt(99, 99), screen.PixelAt(100, 99)]);
        Assert.Equal(SKColors.White, screen.PixelAt(99, 100));

        mask.Add<UiGroup>().Alpha = 0.2f;
        // Red at 0.2 over blue gives 0.2 * 255 = 51 red and 0.8 * 255 = 204 blue.
        Assert.Equal(new SKColor(51, 0, 204), screen.PixelAt(50, 50));

        // Raising the order from -1 to 1 puts this canvas over the root canvas, which has 0,
        // without recreating either.
        below.Get<Canvas>()!.SortingOrder = 1;
        Assert.Equal(SKColors.Blue, screen.PixelAt(50, 50));

        below.Destroy();
        mask.Destroy();
        Assert.Equal(SKColors.White, screen.PixelAt(50, 50));
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_rim_and_a_plain_one_stretches_it()
    {
        using var screen = new TestScreen();
        var panel = screen.Add<Picture>(new Rect(0, 0, 400, 200), added => (added.Sprite, added.Sliced) = (Panel(), true));
        // The panel's rim is 4 units wide and stays so when sliced, hence white at x = 3 and green
        // at x = 5. The rounded corner leaves (0, 0) black.
        Assert.Equal([SKColors.White, SKColors.Green], [screen.PixelAt(3, 100), screen.PixelAt(5, 100)]);
        Assert.Equal(SKColors.Black, screen.PixelAt(0, 0));

        (panel.Sliced, panel.Color) = (false, Red);
        // Unsliced, 40 units stretch to 400, so the rim grows to 40 pixels and x = 30 falls within
        // it. The tint turns its white red, whereas the green inside would turn black.
        Assert.Equal(SKColors.Red, screen.PixelAt(30, 100));
    }

    [Fact]
    public void An_image_file_is_shown_the_right_way_up_and_other_bytes_are_refused()
    {
        using var screen = new TestScreen();
        using var bitmap = new SKBitmap(1, 2) { Pixels = [SKColors.Red, SKColors.Blue] };
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        screen.Add<Picture>(new Rect(0, 0, 100, 100), picture => picture.Sprite = Sprite.Decode(png.ToArray()));

        // The bitmap's first row is its top one, so red must appear near y = 95 and blue near y =
        // 5.
        Assert.Equal([SKColors.Red, SKColors.Blue], [screen.PixelAt(50, 95), screen.PixelAt(50, 5)]);
        Assert.Null(Sprite.Decode([1, 2, 3]));
        Assert.Null(Sprite.Decode([]));
    }

    [Fact]
    public void A_mesh_has_y_upward_and_survives_a_neighbour_that_fails_to_paint()
    {
        using var screen = new TestScreen();
        screen.Add<Picture>(new Rect(0, 0, 9, 9), broken => broken.Sprite = Sprite.Drawn(1, 1, _ => throw new IOException("No ink.")));
        screen.Add<Wedge>(new Rect(0, 0, 100, 100), wedge => wedge.Color = Red);

        // At (80, 10) the sum 90 is below 100 and so inside the triangle; at (80, 90) it is 170
        // and outside. Were y to run downward, the two colours would swap.
        Assert.Equal([SKColors.Red, SKColors.Black], [screen.PixelAt(80, 10), screen.PixelAt(80, 90)]);
        // Two frames have run by now, yet the failing sprite is expected to be reported only once.
        Assert.Equal(["IOException: No ink."], screen.Test.Messages);
    }

    [Fact]
    public void An_endless_scale_does_not_take_the_rest_of_the_screen_down()
    {
        using var screen = new TestScreen();
        var endless = screen.Add<Picture>(new Rect(-5, -5, 10, 10), picture => picture.Sprite = TestScreen.Panel());
        // An infinite scale makes the bounds of this picture unusable for arithmetic; the
        // neighbour must still be painted and nothing logged.
        endless.Owner.LocalScale = new Vector3(1, float.PositiveInfinity, 1);
        screen.AddPicture(new Rect(100, 100, 50, 50), Red);

        Assert.Equal(SKColors.Red, screen.PixelAt(120, 120));
        Assert.Empty(screen.Test.Messages);
    }

    /// <summary>The lower-left half of its rectangle.</summary>
    private sealed class Wedge : MeshShape
    {
        /// <summary>
        /// The corners run lower left, lower right, upper left, which leaves the upper right half
        /// of the area empty.
        /// </summary>
        protected override void Build(Mesh mesh, Rect area)
        {
            mesh.AddVertex(new Vector2(area.X, area.Y), Color);
            mesh.AddVertex(new Vector2(area.XMax, area.Y), Color);
            mesh.AddVertex(new Vector2(area.X, area.YMax), Color);
            mesh.AddTriangle(0, 1, 2);
        }
    }
}
