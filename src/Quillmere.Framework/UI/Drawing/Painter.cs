using System.Numerics;
using Quillmere.Framework.Hosting;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>Brings the window from one display list to the next, touching only the pixels that differ.</summary>
internal sealed class Painter
{
    private readonly PaintedContent content = new();
    private DisplayList painted = new();
    private Color paintedBackground;
    private bool hasBegun;

    public void Paint(DisplayList list, Color background, IWindow window)
    {
        // A new window is black already, and the first drawing has to wait for Skia to load.
        hasBegun = hasBegun || list.Items.Count > 0 || background != Color.Black;
        if (!hasBegun || (list == painted && background == paintedBackground))
            return;

        var region = background == paintedBackground ? list.ChangedSince(painted) : list.Window;
        (painted, paintedBackground) = (list, background);
        content.KeepOnly(list);
        if (region is { Width: > 0, Height: > 0 })
            window.Draw(region, canvas => Paint(canvas, list, region));
    }

    public void Forget()
    {
        painted = new DisplayList();
        content.KeepOnly(painted);
    }

    private void Paint(SKCanvas canvas, DisplayList list, SKRectI region)
    {
        canvas.Clear((paintedBackground with { A = 1 }).ToSkia());
        foreach (var item in list.Items)
        {
            if (SKRectI.Intersect(item.VisiblePixels, region) is { Width: > 0, Height: > 0 } part)
                Paint(canvas, item, part, list.Window.Height);
        }
    }

    private void Paint(SKCanvas canvas, DisplayItem item, SKRectI part, int windowHeight)
    {
        using var paint = new SKPaint { Color = item.Tint.ToSkia() };
        if (item.Drawable.IsPlain && item.Ink.IsUpright)
        {
            canvas.DrawRect(part, paint);
            return;
        }

        // An image takes only the opacity from the paint; the hue is already in it.
        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.ClipRect(part);
        if (item.Ink.IsUpright)
        {
            canvas.DrawImage(content.ImageOf(item), item.Pixels, SKSamplingOptions.Default, paint);
            return;
        }

        using var turned = Turn(content.ImageOf(item), item, windowHeight);
        canvas.DrawImage(turned, item.VisiblePixels, SKSamplingOptions.Default, paint);
    }

    // Resampled apart from the window: there, rounding would depend on where the repainted region starts, and leave seams.
    private static SKImage Turn(SKImage image, DisplayItem item, int windowHeight)
    {
        var (area, target) = (item.Ink.Area, item.VisiblePixels);
        var toInk = new Matrix3x2(area.Width / image.Width, 0, 0, -area.Height / image.Height, area.X, area.YMax);
        var m = toInk * item.Ink.ToWindow * new Matrix3x2(1, 0, 0, -1, -target.Left, windowHeight - target.Top);

        using var surface = SKSurface.Create(new SKImageInfo(target.Width, target.Height));
        using var smoothEdges = new SKPaint { IsAntialias = true };
        surface.Canvas.Concat(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1));
        surface.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), smoothEdges);
        return surface.Snapshot();
    }
}
