/*
 * Checks how labels parse markup, wrap, shrink, cut off and choose fonts for their text. Some
 * tests look at the label's own measurements, and others search the window's pixels for ink of a
 * given colour. PointsOf and PointsWhere turn those pixels into window points, which can be passed
 * straight to LinkAt or compared with a rectangle. The font tests rely on the named families being
 * installed on the machine that runs them.
 */
using System.Numerics;
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Framework.Tests.UI;

public sealed class LabelTests
{
    private const string Sentence = "A sentence that is far too long for its rectangle";

    [Fact]
    public void Mixed_scripts_wrap_with_every_glyph_and_links_are_hit_where_they_are_drawn()
    {
        using var screen = new TestScreen(pixelsPerUnit: 2);
        (string Id, string Text, SKColor Color)[] links =
        [
            ("en", "Terms of Service", SKColors.Red),
            ("zh", "隐私政策和儿童保护指引", SKColors.Lime),
            ("ja", "利用規約に同意します", SKColors.Blue),
            ("ko", "개인정보 처리방침", SKColors.Yellow),
        ];
        // SKColor prints as # followed by alpha, red, green and blue, so skipping three characters
        // leaves the six digits of the colour: #ffff0000 becomes ff0000.
        var tagged = links.Select(link => $"<link=\"{link.Id}\"><color=#{link.Color.ToString()[3..]}>{link.Text}</color></link>");
        var label = screen.AddLabel(new Rect(50, 100, 180, 400), "Accept " + string.Join(" and ", tagged));
        label.Font = Font.Of("Not Installed", "DejaVu Sans", "Noto Sans CJK JP");
        screen.Test.Step();

        Assert.InRange(label.LineCount, 5, 8);
        Assert.Empty(screen.Test.UnreadableTexts());
        // A colour belongs to one link, so each fully coloured pixel must lead back to that link's
        // id, on whichever line it was wrapped to. Blended edge pixels don't match the colour
        // exactly and are left out.
        Assert.All(links, link => Assert.Equal([link.Id], PointsOf(screen, link.Color).Select(label.LinkAt).Distinct()));
        // White is the untagged text between the links, where no link may be found.
        Assert.Equal([null], PointsOf(screen, SKColors.White).Select(label.LinkAt).Distinct());
    }

    [Theory]
    [InlineData("<u>a</u> <color=#11223344>b</color>", true, "a b")]
    [InlineData("<link=\"x\">never closed", true, "never closed")]
    [InlineData("1 < 2 <b>and</b> </color> <color=#12>", true, "1 < 2 <b>and</b> </color> <color=#12>")]
    [InlineData("<u>as typed</u>", false, "<u>as typed</u>")]
    public void Only_known_tags_are_taken_out_of_the_text(string text, bool richText, string shown)
    {
        // Unknown tags, a closing tag without an opening one and a colour of only two digits stay
        // as typed, while a link that is never closed still loses its tag.
        using var screen = new TestScreen();
        screen.AddLabel(new Rect(0, 0, 400, 100), text).RichText = richText;

        Assert.Equal([shown], screen.Test.Texts());
    }

    [Fact]
    public void A_closing_tag_brings_back_the_outer_look()
    {
        var spans = Markup.Parse("<color=#FF000080>a<u><color=#0000FF>b</color>c</u></color>d");

        var faintRed = SKColors.Red.WithAlpha(0x80);
        // The underline is still open at b and c, so closing the inner colour restores only the
        // faint red. After the last tag, d is back to a plain span without a colour.
        Assert.Equal([new("a", faintRed), new("b", SKColors.Blue, true), new("c", faintRed, true), new TextSpan("d")], spans);
    }

    [Fact]
    public void Text_fits_its_preferred_size_exactly()
    {
        using var screen = new TestScreen();
        var label = screen.AddLabel(default, Sentence);

        label.Box.Size = new Vector2(label.PreferredWidth, label.PreferredHeight(label.PreferredWidth));
        Assert.Equal((1, false), (label.LineCount, label.IsClipped));

        // Two units less push the last word to a second line, but the height still holds one, so
        // the label counts as clipped.
        label.Box.Width -= 2;
        Assert.Equal((2, true), (label.LineCount, label.IsClipped));
    }

    [Theory]
    [InlineData(true, false, 0, true, false)]
    [InlineData(true, false, 8, false, true)]
    [InlineData(true, true, 0, true, true)]
    [InlineData(true, true, 18, true, true)]
    [InlineData(false, true, 0, true, true)]
    public void Long_text_runs_over_unless_it_shrinks_or_ends_in_an_ellipsis(
        bool wraps, bool ellipsis, float minFontSize, bool clipped, bool staysInside)
    {
        // Plain wrapping spills out of the box, and a minimum size of 8 lets the text shrink until
        // it fits. With a minimum of 18 shrinking isn't enough, so the ellipsis cuts the rest;
        // that cut counts as clipped even though the ink stays inside.
        using var screen = new TestScreen();
        var area = new Rect(100, 100, 150, 40);
        var label = screen.AddLabel(area, Sentence);
        (label.Wraps, label.Ellipsis, label.MinFontSize) = (wraps, ellipsis, minFontSize);
        screen.Test.Step();

        var ink = PointsWhere(screen, pixel => pixel != SKColors.Black);
        Assert.NotEmpty(ink);
        Assert.Equal((clipped, staysInside), (label.IsClipped, ink.TrueForAll(area.Contains)));
    }

    [Theory]
    [InlineData("Alder 桤木\nハンノキ 오리나무", true)]
    [InlineData("Alder \U0010FFF0", false)]
    public void The_system_supplies_glyphs_that_the_font_lacks_and_those_that_nobody_has_are_reported(string text, bool drawable)
    {
        using var screen = new TestScreen();
        var label = screen.AddLabel(new Rect(0, 0, 400, 100), text);
        label.Font = Font.Of("DejaVu Sans");

        // DejaVu Sans has no Chinese, Japanese or Korean glyphs, so the first text can be drawn
        // only with the system's help. The second ends in a private-use code point that no font is
        // expected to have.
        Assert.Equal((drawable, !drawable), (label.Font.CanDraw(text), label.HasMissingGlyph));
    }

    [Fact]
    public void Each_character_takes_the_first_family_that_has_it()
    {
        var font = Font.Of("Not Installed", "DejaVu Sans", "Noto Sans CJK KR");

        // The space after the Korean word stays in its run although DejaVu Sans has one too, so a
        // run isn't broken just for a space.
        Assert.Equal([("Go ", "DejaVu Sans"), ("시작 ", "Noto Sans CJK KR"), ("now", "DejaVu Sans")], font.SplitByFamily("Go 시작 now", false));
    }

    private static List<Vector2> PointsOf(TestScreen screen, SKColor color) => PointsWhere(screen, pixel => pixel == color);

    /// <summary>
    /// The bitmap lists its pixels row by row from the top, while window points count from the
    /// bottom. In a window 800 wide and 1200 high, index 801 is the second pixel of the second row
    /// and gives (1.5, 1198.5), its centre.
    /// </summary>
    private static List<Vector2> PointsWhere(TestScreen screen, Func<SKColor, bool> matches)
    {
        var window = screen.Test.Window;
        return [.. window.Pixels.Pixels.Index()
            .Where(pixel => matches(pixel.Item))
            .Select(pixel => new Vector2(pixel.Index % window.Width + 0.5f, window.Height - pixel.Index / window.Width - 0.5f))];
    }
}
