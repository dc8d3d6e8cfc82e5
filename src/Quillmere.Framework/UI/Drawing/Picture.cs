using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>A sprite multiplied by a colour, or without a sprite a rectangle of that colour.</summary>
public sealed class Picture : Drawable
{
    [Stored] private Sprite? sprite;
    [Stored] private bool sliced;

    public Sprite? Sprite { get => sprite; set => SetContent(ref sprite, value); }

    /// <summary>Keeps the sprite's border at its own thickness and stretches only what lies between.</summary>
    public bool Sliced { get => sliced; set => SetContent(ref sliced, value); }

    internal override bool IsPlain => sprite is null;

    /// <summary>Paints the sprite again: for a drawn sprite whose drawing shows something that changes, such as a video's frame.</summary>
    public void Refresh() => Repaint();

    internal override void Paint(SKCanvas canvas, SKSizeI pixels, Rect area, Vector2 pixelsPerUnit)
    {
        if (sprite is null)
        {
            canvas.Clear(SKColors.White);
            return;
        }

        var border = sliced ? sprite.Border : default;
        var rows = Slices(sprite.Size.Y, border.Top, border.Bottom, pixels.Height, pixelsPerUnit.Y);
        foreach (var x in Slices(sprite.Size.X, border.Left, border.Right, pixels.Width, pixelsPerUnit.X))
        {
            foreach (var y in rows)
            {
                var source = new SKRect(x.SourceStart, y.SourceStart, x.SourceEnd, y.SourceEnd);
                sprite.Paint(canvas, source, new SKRect(x.Start, y.Start, x.End, y.End));
            }
        }
    }

    // Cuts lie on whole pixels so that no seam shows. Borders that do not fit shrink together.
    private static Slice[] Slices(float length, float before, float after, int pixels, float pixelsPerUnit)
    {
        var scale = before + after > 0 ? MathF.Min(pixelsPerUnit, pixels / (before + after)) : 0;
        var first = MathF.Round(before * scale);
        var second = MathF.Max(first, pixels - MathF.Round(after * scale));

        // Where the borders meet in the sprite, as in a pill, the line between them is what stretches.
        var overlap = length - before - after > 0 ? 0 : 0.01f;
        return
        [
            new(0, before, 0, first),
            new(before - overlap, length - after + overlap, first, second),
            new(length - after, length, second, pixels),
        ];
    }

    private readonly record struct Slice(float SourceStart, float SourceEnd, float Start, float End);
}
