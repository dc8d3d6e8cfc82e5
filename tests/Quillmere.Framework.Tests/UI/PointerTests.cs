/*
 * Checks how mouse, touch and wheel input finds its target and when it becomes a click. The tests
 * send window events through the test engine, and buttons made by the local AddButton write their
 * caption to the shared clicks list, whose contents and order are then compared. The test
 * framework creates a new instance of the class for each test case, so the list starts empty.
 * Positions are window pixels from the lower left, which equal canvas units except where a test
 * sets another scale.
 */
using System.Numerics;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using static Quillmere.Framework.Hosting.WindowEvent;

namespace Quillmere.Framework.Tests.UI;

public sealed class PointerTests
{
    private static readonly Rect Area = new(100, 100, 200, 60);
    private static readonly Vector2 Inside = new(110, 110);
    private static readonly Vector2 Outside = new(10, 10);

    private readonly List<string> clicks = [];

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        using var screen = new TestScreen();
        AddButton(screen, Area, "Go");

        // None of these four may click: leaving the button before the release, entering it after
        // the press, a cancelled touch, and a focus loss between press and release. Focus is given
        // back at the end so that the input below is heard.
        screen.Test.Drag(Inside, Outside);
        screen.Test.Drag(Outside, Inside);
        screen.Test.Send(Finger(TouchPhase.Began), Finger(TouchPhase.Cancelled));
        screen.Test.Send(new MouseButton(Inside, true), new FocusChanged(false), new MouseButton(Inside, false), new FocusChanged(true));
        Assert.Empty(clicks);

        screen.Test.Click("Go");
        // The pointer moves between press and release here, but both land on the same button, so
        // it still counts as a click.
        screen.Test.Drag(Inside, Area.Center);
        screen.Test.Send(Finger(TouchPhase.Began), Finger(TouchPhase.Ended));
        Assert.Equal(["Go", "Go", "Go"], clicks);
    }

    [Fact]
    public void A_button_shows_each_state_and_a_disabled_one_swallows_the_click()
    {
        using var screen = new TestScreen();
        // This button lies exactly under the other and would record its own caption if the
        // disabled one let the click through.
        AddButton(screen, Area, "Behind");
        var button = AddButton(screen, Area, "Go");
        var normal = screen.PixelAt(110, 110);

        screen.Test.Send(new MouseMoved(Inside));
        var hovered = screen.PixelAt(110, 110);
        screen.Test.Send(new MouseButton(Inside, true));
        var pressed = screen.PixelAt(110, 110);
        // Releasing outside ends both the press and the hover, so the normal look must return.
        screen.Test.Send(new MouseButton(Outside, false));
        Assert.Equal(normal, screen.PixelAt(110, 110));
        button.Interactable = false;
        screen.Test.Click("Go");

        // PixelAt runs one more frame here, which gives the disabled look as the fourth of four
        // different colours.
        Assert.Distinct([normal, hovered, pressed, screen.PixelAt(110, 110)]);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("picture takes no pointer", true)]
    [InlineData("group takes no pointer", true)]
    [InlineData("masked", true)]
    [InlineData("inactive", true)]
    [InlineData("sorted below", true)]
    public void Even_a_clear_cover_stops_the_pointer(string exception, bool reachesButton)
    {
        using var screen = new TestScreen();
        var canvas = TestScreen.AddCanvas(sortingOrder: exception == "sorted below" ? -1 : 1);
        // The mask covers only 50 by 50 units at the corner, so once enabled it cuts away the
        // whole cover, which starts at (100, 100). In the other cases it is disabled and the cover
        // keeps its full size.
        var mask = screen.Add<ClipMask>(new Rect(0, 0, 50, 50), added => added.Enabled = exception == "masked", canvas).Owner;
        mask.Add<UiGroup>().TakesPointer = exception != "group takes no pointer";
        mask.ActiveSelf = exception != "inactive";
        // A fully transparent picture still stops the pointer; each named exception lifts that in
        // one way, and only then does the button on the root canvas get the click.
        screen.AddPicture(Area, Color.Clear, mask).TakesPointer = exception != "picture takes no pointer";
        AddButton(screen, Area, "Go");

        screen.Test.Click("Go");

        Assert.Equal(reachesButton, clicks is ["Go"]);
    }

    [Fact]
    public void A_click_on_a_link_reaches_the_handler_above_its_label()
    {
        using var screen = new TestScreen();
        // The handler sits on the label's parent, so the click has to travel up from the label
        // that was hit.
        var row = screen.Add<LinkRow>(Area, added => added.Clicks = clicks);
        screen.AddLabel(new Rect(0, 0, 130, 90), "Read the <link=\"terms\">terms of our 服务</link>", row.Owner);

        screen.Test.Click("terms of our 服务");

        Assert.Equal(["terms"], clicks);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_click_works()
    {
        using var screen = new TestScreen();
        // The listener added by AddButton comes first and the throwing one second; each click must
        // log one message and leave the button usable.
        AddButton(screen, Area, "Go").Clicked += () => throw new IOException("Jammed.");

        screen.Test.Click("Go");
        screen.Test.Click("Go");

        Assert.Equal(["IOException: Jammed.", "IOException: Jammed."], screen.Test.Messages);
    }

    [Fact]
    public void Only_the_current_event_system_runs_and_it_reads_its_own_source()
    {
        using var screen = new TestScreen();
        AddButton(screen, Area, "Go");
        var second = new SceneObject("Second");
        // Both event systems exist from here on; if the second ran beside the first, the clicks
        // below would be counted more than twice.
        second.Add<UiEvents>();
        second.Add<PointerModule>();
        screen.Pointer.SourceOverride = screen.Pointer.Owner.Add<StuckMouse>();

        screen.Test.Click(Inside);
        screen.Test.Click(Outside);
        // The stuck source reports a point on the button whatever the window says, so even the
        // click sent outside counts.
        Assert.Equal(2, clicks.Count);

        // With the first system gone the second takes over and reads the real positions: the
        // outside click misses and the inside one brings the count to 3.
        screen.Pointer.Owner.Destroy();
        screen.Test.Step();
        screen.Test.Click(Outside);
        screen.Test.Click(Inside);
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_within_its_ends_and_clicks_nothing()
    {
        using var screen = new TestScreen(pixelsPerUnit: 2);
        var list = screen.Add<ScrollList>(new Rect(0, 200, 400, 200));
        list.Owner.Add<ClipMask>();
        list.Content = screen.Add<StackLayout>(default, parent: list.Owner).Box;
        list.Content.Owner.Add<FitToContent>();
        var rows = Enumerable.Range(1, 5).Select(n => AddButton(screen, new Rect(0, 0, 1, 100), $"Row {n}", list.Content.Owner)).ToList();
        // The list is 200 units high and a row 100, so two rows show at a time. In window pixels
        // the list spans y from 400 to 800 and a row is 200 high.
        Assert.Equal(["Row 1", "Row 2"], screen.Test.Texts());

        // A drag of 200 pixels moves the content by one row. Row 2 follows the pointer, so press
        // and release are both on it, yet a drag must not click it.
        screen.Test.Drag(new Vector2(100, 450), new Vector2(100, 650));
        Assert.Equal(["Row 2", "Row 3"], screen.Test.Texts());
        // Row 1 has been scrolled out of the mask and can't be clicked. The drag of 3 pixels after
        // it is small enough to remain a click, on Row 3.
        screen.Test.Click(rows[0].Owner);
        screen.Test.Drag(new Vector2(100, 450), new Vector2(100, 453));
        Assert.Equal(["Row 3"], clicks);

        // The wheel turn goes far past the end, where the list must stop with its last two rows in
        // view.
        screen.Test.Send(new WheelTurned(new Vector2(0, -50)));
        Assert.Equal(["Row 4", "Row 5"], screen.Test.Texts());

        // Losing a row shortens the content by 100 units, so the list has to move back to its new
        // end instead of showing a gap.
        rows[4].Owner.Destroy();
        screen.Test.Step();
        Assert.Equal(["Row 3", "Row 4"], screen.Test.Texts());
    }

    private static TouchChanged Finger(TouchPhase phase) => new(new Touch(7, Inside, phase));

    private Button AddButton(TestScreen screen, Rect area, string caption, SceneObject? parent = null) =>
        screen.AddButton(area, caption, () => clicks.Add(caption), parent);

    private sealed class StuckMouse : PointerSource
    {
        public override Vector2 MousePosition => Inside;
    }

    private sealed class LinkRow : Component, IClickHandler
    {
        /// <summary>
        /// The test replaces this with its own list, so the handler's results can be read there.
        /// </summary>
        public List<string> Clicks { get; set; } = [];

        public void OnClick(Vector2 windowPoint) => Clicks.Add(Owner.GetAllInTree<Label>().Single().LinkAt(windowPoint) ?? "no link");
    }
}
