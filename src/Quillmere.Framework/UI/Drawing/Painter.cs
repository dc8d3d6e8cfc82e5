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

    public void Paint(DisplayList list, Color background, IWindow window)
    {
        if (list == painted && background == paintedBackground)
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
        var tint = item.Tint.ToSkia();
        if (item.Drawable.IsPlain && item.Ink.IsUpright)
        {
            using var plain = new SKPaint { Color = tint };
            canvas.DrawRect(part, plain);
            return;
        }

        var image = content.ImageOf(item);
        var opaque = tint.WithAlpha(byte.MaxValue);
        using var filter = opaque == SKColors.White ? null : SKColorFilter.CreateBlendMode(opaque, SKBlendMode.Modulate);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(tint.Alpha), ColorFilter = filter };
        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.ClipRect(part);

        if (item.Ink.IsUpright)
        {
            canvas.DrawImage(image, item.Pixels, SKSamplingOptions.Default, paint);
            return;
        }

        var toWindow = ImageToWindow(image, item.Ink, windowHeight);
        var smooth = new SKSamplingOptions(SKFilterMode.Linear);
        using var turned = image.ToShader(SKShaderTileMode.Decal, SKShaderTileMode.Decal, smooth, toWindow);
        paint.Shader = turned;
        canvas.DrawPaint(paint);
    }

    private static SKMatrix ImageToWindow(SKImage image, Placement ink, int windowHeight)
    {
        var toInk = new Matrix3x2(ink.Area.Width / image.Width, 0, 0, -ink.Area.Height / image.Height, ink.Area.X, ink.Area.YMax);
        var m = toInk * ink.ToWindow * new Matrix3x2(1, 0, 0, -1, 0, windowHeight);
        return new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
    }
}
