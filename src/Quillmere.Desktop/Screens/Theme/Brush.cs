using Quillmere.Framework;
using SkiaSharp;

namespace Quillmere.Desktop.Screens;

/// <summary>The few strokes that all the art is made of. Outlines are SVG path data, y downward.</summary>
internal static class Brush
{
    public static string Box(float x, float y, float width, float height, float radius)
    {
        var (across, down, arc) = (width - 2 * radius, height - 2 * radius, $"a{radius} {radius} 0 0 1");
        return $"M{x + radius} {y} h{across} {arc} {radius} {radius} v{down} {arc} {-radius} {radius} "
            + $"h{-across} {arc} {-radius} {-radius} v{-down} {arc} {radius} {-radius} Z";
    }

    public static string Circle(float x, float y, float radius) => Box(x - radius, y - radius, 2 * radius, 2 * radius, radius);

    /// <summary>A star with four points.</summary>
    public static string Sparkle(float x, float y, float reach) =>
        $"M{x} {y - reach} Q{x} {y} {x + reach} {y} Q{x} {y} {x} {y + reach} Q{x} {y} {x - reach} {y} Q{x} {y} {x} {y - reach} Z";

    /// <summary>Several colours run from the top of the outline to its bottom.</summary>
    public static void Fill(this SKCanvas canvas, string outline, params Color[] colors)
    {
        using var path = SKPath.ParseSvgPathData(outline);
        var (top, bottom) = (new SKPoint(0, path.TightBounds.Top), new SKPoint(0, path.TightBounds.Bottom));
        using var shader = SKShader.CreateLinearGradient(top, bottom, [.. colors.Select(color => color.ToSkia())], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(path, paint);
    }

    public static void Stroke(this SKCanvas canvas, string outline, Color color, float width)
    {
        using var path = SKPath.ParseSvgPathData(outline);
        using var paint = new SKPaint { IsAntialias = true, Color = color.ToSkia(), IsStroke = true, StrokeWidth = width };
        (paint.StrokeCap, paint.StrokeJoin) = (SKStrokeCap.Round, SKStrokeJoin.Round);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A shadow or a glow. It reaches about three times <paramref name="softness"/> beyond the outline.</summary>
    public static void Haze(this SKCanvas canvas, string outline, Color color, float softness)
    {
        using var path = SKPath.ParseSvgPathData(outline);
        // Not a mask filter, which blurs alike in both directions and so smears the stretched edges of a sliced sprite.
        using var blur = SKImageFilter.CreateBlur(softness, softness);
        using var paint = new SKPaint { IsAntialias = true, Color = color.ToSkia(), ImageFilter = blur };
        canvas.DrawPath(path, paint);
    }

    /// <summary>An oval pool of colour that fades out towards its rim. Far cheaper than a haze of that size.</summary>
    public static void Light(this SKCanvas canvas, float x, float y, float reachAcross, float reachDown, Color color)
    {
        SKColor[] falloff = [color.ToSkia(), color.Faded(0.45f).ToSkia(), color.Faded(0.12f).ToSkia(), color.Faded(0).ToSkia()];
        var placement = SKMatrix.CreateScaleTranslation(reachAcross, reachDown, x, y);
        using var shader = SKShader.CreateRadialGradient(SKPoint.Empty, 1, falloff, null, SKShaderTileMode.Clamp, placement);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawOval(x, y, reachAcross, reachDown, paint);
    }

    /// <summary>Draws once as given and once mirrored about the upright line at <paramref name="axis"/>.</summary>
    public static void OnBothSides(this SKCanvas canvas, float axis, Action draw)
    {
        draw();
        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.Scale(-1, 1, axis, 0);
        draw();
    }
}
