using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>Turns a drawing into pixels. The drawing's own code runs once, on the calling thread; every core helps to fill.</summary>
internal static class Rasteriser
{
    // Counted in pixels and not in cores, so that every machine cuts at the same rows.
    private const int PixelsPerBand = 32 * 1024;

    public static SKImage Render(SKSizeI size, Action<SKCanvas> draw)
    {
        using var recorder = new SKPictureRecorder();
        draw(recorder.BeginRecording(SKRect.Create(size), useRTree: true));
        using var drawing = recorder.EndRecording();

        using var pixels = new SKBitmap(size.Width, size.Height);
        var rows = Math.Max(1, PixelsPerBand / size.Width);
        Parallel.For(0, (size.Height + rows - 1) / rows, band => Fill(pixels, SKRectI.Create(0, band * rows, size.Width, rows), drawing));
        pixels.SetImmutable();
        return SKImage.FromBitmap(pixels);
    }

    private static void Fill(SKBitmap pixels, SKRectI band, SKPicture drawing)
    {
        using var canvas = new SKCanvas(pixels);
        canvas.ClipRect(band);
        canvas.Clear();
        canvas.DrawPicture(drawing);
    }
}
