using System.Numerics;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>An image for a <see cref="Picture"/>: either an image file, which a bundle can carry, or a drawing made in code.</summary>
public sealed class Sprite : Asset, IDisposable
{
    private byte[] encoded = [];
    private Vector2 size;
    private Insets border;
    private Action<SKCanvas>? drawing;
    private SKImage? decoded;
    private bool disposed;

    /// <summary>In layout units; for an image file, one unit is one of its pixels.</summary>
    public Vector2 Size => size;

    /// <summary>The edges that keep their thickness when the sprite is drawn sliced.</summary>
    public Insets Border => border;

    /// <summary>A sprite that is sharp at any scale. <paramref name="draw"/> works in units from the top-left corner, y downward.</summary>
    public static Sprite Drawn(float width, float height, Action<SKCanvas> draw, Insets border = default) =>
        new() { size = new Vector2(width, height), drawing = draw, border = border };

    /// <summary>A sprite from a PNG, JPEG or WebP file, or null when the bytes are none of these.</summary>
    public static Sprite? Decode(byte[] file, Insets border = default)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        return codec is null ? null : new() { size = new Vector2(codec.Info.Width, codec.Info.Height), encoded = file, border = border };
    }

    /// <summary>
    /// Destroys a sprite that its owner made and lets go of its decoded pixels; an image file's sprite paints nothing after it.
    /// </summary>
    public void Dispose()
    {
        disposed = true;
        Destroy();
        decoded?.Dispose();
        decoded = null;
    }

    /// <summary>Fills <paramref name="target"/>, a rectangle of whole pixels, with the part <paramref name="source"/>.</summary>
    internal void Paint(SKCanvas canvas, SKRect source, SKRect target)
    {
        if (source.Width <= 0 || source.Height <= 0 || target.Width <= 0 || target.Height <= 0)
            return;

        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.ClipRect(target);
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / source.Width, target.Height / source.Height);
        canvas.Translate(-source.Left, -source.Top);

        if (drawing is not null)
        {
            drawing(canvas);
        }
        else if (!disposed && (decoded ??= DecodePixels()) is { } image)
        {
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
    }

    // Were the image left for Skia to decode as it draws, its smaller copies would outlive it in Skia's cache.
    private SKImage? DecodePixels()
    {
        using var lazy = SKImage.FromEncodedData(encoded);
        return lazy?.ToRasterImage(ensurePixelData: true);
    }
}
