using System.Numerics;
using SkiaSharp;
using Topten.RichTextKit;
using Topten.RichTextKit.Utils;

namespace Quillmere.Framework.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

internal readonly record struct TextLook(Font Font, float Size, bool Bold, float LineSpacing, SKColor Color, HorizontalAlignment Alignment);

/// <summary>Text that RichTextKit has shaped and broken into lines. Positions are in units from its top-left corner, y downward.</summary>
internal sealed class TextLayout
{
    private static readonly TextPaintOptions PaintOptions = new() { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };

    private readonly TextBlock block;
    private readonly Dictionary<IStyle, string> links = [];

    /// <param name="maxWidth">Where lines wrap; without it they break only at line feeds.</param>
    /// <param name="maxLines">What does not fit into these gives way to an ellipsis.</param>
    public TextLayout(IEnumerable<TextSpan> spans, TextLook look, float? maxWidth = null, int? maxLines = null)
    {
        block = new TextBlock
        {
            FontMapper = InstalledFonts.Mapper,
            MaxWidth = maxWidth,
            MaxLines = maxLines,
            Alignment = look.Alignment switch
            {
                HorizontalAlignment.Left => TextAlignment.Left,
                HorizontalAlignment.Right => TextAlignment.Right,
                _ => TextAlignment.Center,
            },
        };

        foreach (var span in spans)
            Add(span, look);
        block.Layout();
    }

    /// <summary>The width of the longest line, and the height of all lines.</summary>
    public Vector2 Size => new(block.MeasuredWidth, block.MeasuredHeight);

    /// <summary>The width within which the lines are aligned.</summary>
    public float FrameWidth => block.MaxWidth ?? block.MeasuredWidth;

    public int LineCount => block.LineCount;

    public bool IsTruncated => block.Truncated;

    public bool HasMissingGlyph => Runs.Any(run => run.RunKind == FontRunKind.Normal && run.Glyphs.AsSpan().Contains((ushort)0));

    /// <summary>One box for each piece of each link; a link that wraps has several.</summary>
    public IEnumerable<(string Id, string Text, SKRect Box)> LinkBoxes =>
        from run in Runs
        where run.RunKind != FontRunKind.Ellipsis && links.ContainsKey(run.Style)
        select (links[run.Style], TextOf(run.CodePoints), SKRect.Create(run.XCoord, run.Line.YCoord, run.Width, run.Line.Height));

    private IEnumerable<FontRun> Runs => block.Lines.SelectMany(line => line.Runs);

    public int LinesWithin(float height) => block.Lines.Count(line => line.YCoord + line.Height <= height);

    /// <summary>The x of a caret before the character at <paramref name="index"/>.</summary>
    public float CaretX(int index) =>
        index == 0 ? 0 : block.GetCaretInfo(new CaretPosition(block.ToString()[..index].EnumerateRunes().Count())).CaretXCoord;

    public int CaretIndexAt(float x) =>
        block.Length == 0 ? 0 : TextOf(block.CodePoints.SubSlice(0, block.HitTestLine(0, x).ClosestCodePointIndex)).Length;

    public void Paint(SKCanvas canvas) => block.Paint(canvas, PaintOptions);

    private static string TextOf(Slice<int> codePoints) => Utf32Utils.FromUtf32(codePoints);

    private void Add(TextSpan span, TextLook look)
    {
        foreach (var (text, family) in look.Font.SplitByFamily(span.Text.ReplaceLineEndings("\n"), look.Bold))
        {
            var style = new Style
            {
                FontFamily = family,
                FontSize = look.Size,
                FontWeight = look.Bold ? InstalledFonts.BoldWeight : InstalledFonts.NormalWeight,
                LineHeight = look.LineSpacing,
                TextColor = span.Color ?? look.Color,
                Underline = span.Underlined ? UnderlineStyle.Solid : UnderlineStyle.None,
            };
            block.AddText(text, style);
            if (span.Link is not null)
                links[style] = span.Link;
        }
    }
}
