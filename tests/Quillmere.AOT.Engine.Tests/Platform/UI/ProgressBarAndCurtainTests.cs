/*
 * Checks the loading progress bar and the transition curtain on the stage that LoadingStage sets
 * up. The bar is made by LoadingProgressBarView.Create, which loads a registered template and
 * falls back to an emergency bar if the template is unsound. BuildBar supplies such templates by
 * altering one property of the shipped one. The curtain is instantiated from its own template and
 * examined through its bounds and through hit testing.
 */
using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Launcher.Tests.UI.Loading;
using Quillmere.Platform.UI;

namespace Quillmere.Launcher.Tests.Platform.UI;

public sealed class ProgressBarAndCurtainTests
{
    [Fact]
    public void The_bar_sways_while_the_amount_is_unknown_and_rests_once_it_is_known()
    {
        using var test = LoadingStage.Create();
        var bar = LoadingProgressBarView.Create(null);
        // Sets the progress first and lets the time pass afterwards, so the value returned is the
        // one shown at the end of that time.
        float After(double seconds, float progress)
        {
            bar.SetProgress(progress);
            test.Advance(TimeSpan.FromSeconds(seconds));
            return MathF.Round(bar.Progress, 2);
        }

        // A negative amount means unknown: the bar starts at 0.22, stands at 0.46 after 1.09
        // seconds and is back at 0.22 after as many again. The known amount 1.7 is limited to 1.
        // The calls share one bar, so their order matters.
        Assert.Equal([0.22f, 0.46f, 0.22f, 1, 0], new[] { After(0, -1), After(1.09, -1), After(1.09, -1), After(1, 1.7f), After(1, 0) });
    }

    [Theory]
    [InlineData("as shipped", true)]
    [InlineData("full-length fill", true)]
    [InlineData("short fill", false)]
    [InlineData("fill of another sprite", false)]
    [InlineData("fill with a margin", false)]
    [InlineData("unsliced track", false)]
    public void An_unsound_template_gives_way_to_the_emergency_bar(string template, bool isUsed)
    {
        using var test = LoadingStage.Create();
        test.Engine.Resources.RegisterTemplate(LoadingProgressBarView.ResourcePath, () => BuildBar(template));
        var parent = new SceneObject("Parent");

        var bar = LoadingProgressBarView.Create(parent);
        test.Step();

        // The returned bar must be the only child after a step, so nothing of a rejected template
        // may stay behind.
        Assert.Equal([bar.Owner], parent.Children);
        Assert.Equal((isUsed, !isUsed), (bar.HasCompleteBindings, bar.IsIndeterminate));
    }

    [Fact]
    public void A_status_text_is_placed_above_the_bar_with_its_plate_behind_it()
    {
        using var test = LoadingStage.Create();
        var screen = Widgets.Screen("Screen", 0);
        var bar = LoadingProgressBarView.Create(screen);
        var text = UiRect.Create("Text", screen);

        bar.ApplyStatusTextLayout(text);
        var plate = bar.CreateTextSupport("Plate", text, new(600, 70), new(0, -3));

        // Children are compared in order: the plate has to come directly before the text to be
        // drawn behind it.
        Assert.Equal([bar.Owner, plate.Owner, text.Owner], screen.Children);
        // The plate takes its height from the text plus the given offset: 172 - 3 = 169.
        Assert.Equal((172, 169), (text.Position.Y, plate.Box.Position.Y));
        Assert.Equal(bar.Box.WindowBounds.Center.X, plate.Box.WindowBounds.Center.X, 0.01f);
    }

    /// <summary>
    /// Coverage is limited to 0 to 1, and the lower edge is 960 * (1 - coverage) from the bottom,
    /// so 0.25 gives 720.
    /// </summary>
    [Theory]
    [InlineData(-3, 960)]
    [InlineData(0.25f, 720)]
    [InlineData(5, 0)]
    public void The_curtain_comes_down_from_the_top(float coverage, float lowerEdge)
    {
        using var test = LoadingStage.Create();
        var view = test.Engine.Resources.Load<Template>(LoadingTemplates.Curtain)!.Instantiate().Get<SceneTransitionLoadingView>()!;

        view.SetCurtainCoverage(coverage);

        Assert.True(view.HasCompleteBindings);
        Assert.Equal(lowerEdge, view.curtain!.WindowBounds.Y, 0.01f);
        // The point lies 10 pixels below the top edge, where even a slightly lowered curtain
        // catches input; a raised one must let it through.
        Assert.Equal(coverage > 0, test.Engine.Ui.HitTest(new(270, 950)) is not null);
    }

    /// <summary>
    /// Builds the shipped bar and changes what the variant names; "as shipped" matches none of the
    /// branches below.
    /// </summary>
    private static SceneObject BuildBar(string variant)
    {
        var bar = LoadingTemplates.BuildProgressBar();
        var (track, fill) = (bar.Find("Track")!.Get<Picture>()!, bar.Find("FillClip/Fill")!.Get<Picture>()!);
        track.Sliced = variant != "unsliced track";
        if (variant == "fill with a margin")
            fill.Box.Stretch(left: 2);

        if (variant is "full-length fill" or "short fill" or "fill of another sprite")
        {
            bar.Get<LoadingProgressBarView>()!.fitFillToClip = false;
            // With fitting switched off, the fill's own length counts: 95 percent of the track is
            // accepted, 85 percent is not.
            fill.Box.Place(Anchor.Left, default, new(track.Box.Width * (variant == "short fill" ? 0.85f : 0.95f), 20));
            // The sprite is checked separately: "fill of another sprite" has the accepted length
            // and fails only because it keeps a sprite other than the track's.
            fill.Sprite = variant == "fill of another sprite" ? fill.Sprite : track.Sprite;
        }

        return bar;
    }
}
