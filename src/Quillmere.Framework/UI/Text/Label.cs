using System.Numerics;

namespace Quillmere.Framework.UI;

/// <summary>A piece of a link as it is shown. A link that wraps has a piece on each line.</summary>
public readonly record struct LinkPiece(string Id, string Text, Vector2 WindowCenter);

/// <summary>
/// Text in a rectangle. With <see cref="RichText"/> it understands <c>&lt;link="id"&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>
/// (or <c>#RRGGBBAA</c>) and <c>&lt;u&gt;</c>. Text that does not fit runs over the edges unless it may shrink or end in an ellipsis.
/// </summary>
public sealed partial class Label : Drawable, IContentSize
{
    [Stored] private string? text = "";
    [Stored] private Font? font;
    [Stored] private float fontSize = 28;
    [Stored] private float minFontSize;
    [Stored] private bool bold;
    [Stored] private float lineSpacing = 1;
    [Stored] private HorizontalAlignment alignment = HorizontalAlignment.Center;
    [Stored] private VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    [Stored] private bool wraps = true;
    [Stored] private bool ellipsis;
    [Stored] private bool richText = true;

    public string Text { get => text ?? ""; set => SetContent(ref text, value); }

    public Font Font { get => font ?? Font.Default; set => SetContent(ref font, value); }

    public float FontSize { get => fontSize; set => SetContent(ref fontSize, value); }

    /// <summary>Above 0, the text shrinks from <see cref="FontSize"/> as far as this to fit its rectangle.</summary>
    public float MinFontSize { get => minFontSize; set => SetContent(ref minFontSize, value); }

    public bool Bold { get => bold; set => SetContent(ref bold, value); }

    /// <summary>A multiple of the font's own line height.</summary>
    public float LineSpacing { get => lineSpacing; set => SetContent(ref lineSpacing, value); }

    public HorizontalAlignment Alignment { get => alignment; set => SetContent(ref alignment, value); }

    public VerticalAlignment VerticalAlignment { get => verticalAlignment; set => SetContent(ref verticalAlignment, value); }

    public bool Wraps { get => wraps; set => SetContent(ref wraps, value); }

    /// <summary>Text that does not fit is cut short and ends in an ellipsis.</summary>
    public bool Ellipsis { get => ellipsis; set => SetContent(ref ellipsis, value); }

    public bool RichText { get => richText; set => SetContent(ref richText, value); }

    /// <summary>The text as it is read, without its tags.</summary>
    public string PlainText => string.Concat(Spans.Select(span => span.Text));

    /// <summary>The width of the text at <see cref="FontSize"/> when no line wraps.</summary>
    public float PreferredWidth => MathF.Ceiling(LayOut(fontSize, null).Size.X);

    public int LineCount => Shown.LineCount;

    /// <summary>Some of the text lies outside the rectangle or gave way to an ellipsis.</summary>
    public bool IsClipped => Shown.IsTruncated || !Fits(Shown, Box.Size);

    /// <summary>Some character is drawn as an empty box, because no installed font has it.</summary>
    public bool HasMissingGlyph => Shown.HasMissingGlyph;

    public IEnumerable<LinkPiece> Links => Shown.LinkBoxes.Select(link =>
        new LinkPiece(link.Id, link.Text, Box.ToWindow(TopLeft(Shown, Box.Area) + new Vector2(link.Box.MidX, -link.Box.MidY))));

    /// <summary>The height of the text at <see cref="FontSize"/> in a rectangle of this width.</summary>
    public float PreferredHeight(float width) => LayOut(fontSize, wraps ? width : null).Size.Y;

    /// <summary>The id of the link under a window position, or null.</summary>
    public string? LinkAt(Vector2 windowPoint)
    {
        var point = Box.ToLocal(windowPoint) - TopLeft(Shown, Box.Area);
        return Shown.LinkBoxes.FirstOrDefault(link => link.Box.Contains(point.X, -point.Y)).Id;
    }
}
