using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

public sealed partial class Label
{
    // A rectangle sized to its text must not wrap or shrink that text over a rounding error.
    private const float Slack = 0.05f;
    private const int MaxKeptLayouts = 16;

    private readonly Dictionary<(float Size, float? Width, int? Lines), TextLayout> layouts = [];
    private (Vector2 Room, TextLayout Layout)? fitted;
    private List<TextSpan>? spans;

    // The hue is painted into the glyphs, since tags can change it; fading needs no new layout.
    internal override Color Tint => Color.White with { A = Color.A };

    internal TextLayout Shown => FittedTo(Box.Size);

    private List<TextSpan> Spans => spans ??= richText ? Markup.Parse(CleanText) : [new TextSpan(CleanText)];

    // Line feeds break lines on the screen; the rest of what could disguise text does not reach it.
    private string CleanText => ShownText.Clean(Text, "\n");

    private float ShareLeft => (int)alignment / 2f;

    private float ShareAbove => (int)verticalAlignment / 2f;

    internal override Rect Ink(Rect area)
    {
        if (Text == "")
            return default;

        // Accents and slanted strokes reach beyond their line.
        var margin = MathF.Ceiling(fontSize / 4);
        var size = FittedTo(area.Size).Size;
        var spare = area.Size - size;
        var (x, y) = (area.X + spare.X * ShareLeft, area.Y + spare.Y * (1 - ShareAbove));
        return new Rect(x - margin, y - margin, size.X + 2 * margin, size.Y + 2 * margin);
    }

    internal override void Paint(SKCanvas canvas, SKSizeI pixels, Rect area, Vector2 pixelsPerUnit)
    {
        var layout = FittedTo(area.Size);
        var (ink, corner) = (Ink(area), TopLeft(layout, area));
        canvas.Scale(pixelsPerUnit.X, pixelsPerUnit.Y);
        canvas.Translate(corner.X - ink.X, ink.YMax - corner.Y);
        layout.Paint(canvas);
    }

    private protected override bool IsPaintedAgainFor(Color before, Color after) => before with { A = 1 } != after with { A = 1 };

    private protected override void Repaint()
    {
        layouts.Clear();
        (fitted, spans) = (null, null);
        base.Repaint();
    }

    private static bool Fits(TextLayout layout, Vector2 room) => layout.Size.X <= room.X + Slack && layout.Size.Y <= room.Y + Slack;

    private Vector2 TopLeft(TextLayout layout, Rect area) =>
        new(area.X + (area.Width - layout.FrameWidth) * ShareLeft, area.YMax - (area.Height - layout.Size.Y) * ShareAbove);

    private TextLayout FittedTo(Vector2 room)
    {
        if (fitted?.Room != room)
            fitted = (room, Fit(room));

        return fitted.Value.Layout;
    }

    private TextLayout Fit(Vector2 room)
    {
        float? width = wraps ? room.X : null;
        var size = fontSize;

        // Large sizes shrink by a share: from a large enough number, taking 1 away changes nothing.
        while (minFontSize > 0 && size > minFontSize && !Fits(LayOut(size, width), room))
            size = MathF.Max(minFontSize, size - MathF.Max(1, size / 100));

        var whole = LayOut(size, width);
        return ellipsis && !Fits(whole, room) ? LayOut(size, room.X, Math.Max(1, whole.LinesWithin(room.Y + Slack))) : whole;
    }

    private TextLayout LayOut(float size, float? width, int? maxLines = null)
    {
        if (layouts.TryGetValue((size, width, maxLines), out var kept))
            return kept;

        if (layouts.Count == MaxKeptLayouts)
            layouts.Clear();

        var look = new TextLook(Font, size, bold, lineSpacing, (Color with { A = 1 }).ToSkia(), alignment);
        float? maxWidth = width is { } limit ? MathF.Max(1, limit) + Slack : null;
        return layouts[(size, width, maxLines)] = new TextLayout(Spans, look, maxWidth, maxLines);
    }
}
