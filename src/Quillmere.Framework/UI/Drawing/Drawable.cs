using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>
/// Something that shows in its rectangle. Its content is painted once, at the size it has on the screen, and reused while it only
/// moves, turns or fades.
/// </summary>
public abstract class Drawable : UiComponent
{
    [Stored] private Color color = Color.White;
    [Stored] private bool takesPointer = true;

    private protected Drawable()
    {
    }

    public Color Color
    {
        get => color;
        set
        {
            var before = color;
            if (Set(ref color, value) && IsPaintedAgainFor(before, value))
                Repaint();
        }
    }

    /// <summary>The pointer stops at this rectangle, even where it is transparent, and reaches nothing behind it.</summary>
    public bool TakesPointer { get => takesPointer; set => Set(ref takesPointer, value); }

    internal int ContentVersion { get; private set; }

    /// <summary>Multiplied into the painted content.</summary>
    internal virtual Color Tint => color;

    /// <summary>The content is its tint and nothing else, so there is nothing to keep.</summary>
    internal virtual bool IsPlain => false;

    /// <summary>The part of its own space that it paints when its rectangle is <paramref name="area"/>.</summary>
    internal virtual Rect Ink(Rect area) => area;

    /// <summary>Paints onto a clear canvas of <paramref name="pixels"/> that stands for the <see cref="Ink"/> of the area.</summary>
    internal abstract void Paint(SKCanvas canvas, SKSizeI pixels, Rect area, Vector2 pixelsPerUnit);

    private protected virtual bool IsPaintedAgainFor(Color before, Color after) => false;

    private protected virtual void Repaint()
    {
        ContentVersion++;
        Owner.MarkChanged();
    }

    private protected void SetContent<T>(ref T field, T value)
    {
        if (Set(ref field, value))
            Repaint();
    }
}
