using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>Keeps each shown drawable's content as an image of its size on the screen, so that a repaint only copies pixels.</summary>
internal sealed class PaintedContent
{
    private const int MaxSide = 8192;

    private readonly Dictionary<Drawable, (Look Look, SKImage Image)> images = [];

    public SKImage ImageOf(DisplayItem item)
    {
        var look = LookOf(item);
        if (images.TryGetValue(item.Drawable, out var kept) && kept.Look == look)
            return kept.Image;

        kept.Image?.Dispose();
        var image = Paint(item.Drawable, look);
        images[item.Drawable] = (look, image);
        return image;
    }

    public void KeepOnly(DisplayList list)
    {
        foreach (var gone in images.Keys.Except(list.Items.Select(item => item.Drawable)).ToList())
        {
            images[gone].Image.Dispose();
            images.Remove(gone);
        }
    }

    private static Look LookOf(DisplayItem item)
    {
        // Rounded, or the noise of a rotation would count as a new scale in every frame.
        var scale = Vector2.Round(item.Ink.PixelsPerUnit * 4096) / 4096;
        var size = item.Ink.IsUpright ? new Vector2(item.Pixels.Width, item.Pixels.Height) : Vector2.Round(item.Ink.Area.Size * scale);

        // Unlike a clamp, this also bounds the NaN that a stored scale or size can lead to.
        var bounded = Vector2.Min(Vector2.MaxNumber(size, Vector2.One), new Vector2(MaxSide));
        scale *= bounded / Vector2.Max(size, Vector2.One);
        var hue = (item.Tint with { A = 1 }).ToSkia();
        return new Look(item.ContentVersion, item.Box.Area, scale, new SKSizeI((int)bounded.X, (int)bounded.Y), hue);
    }

    private static SKImage Paint(Drawable drawable, Look look) => Rasteriser.Render(look.Pixels, canvas =>
    {
        // Sprites and meshes run their authors' code, which must not take the rest of the screen down.
        Log.Guard(() => drawable.Paint(canvas, look.Pixels, look.Area, look.PixelsPerUnit));
        if (look.Hue != SKColors.White)
            canvas.DrawColor(look.Hue, SKBlendMode.Modulate);
    });

    private readonly record struct Look(int ContentVersion, Rect Area, Vector2 PixelsPerUnit, SKSizeI Pixels, SKColor Hue);
}
