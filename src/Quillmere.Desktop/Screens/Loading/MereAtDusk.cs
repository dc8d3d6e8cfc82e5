/*
 * Paints an evening lake as one sprite. CreateSprite undoes the stretch of the target rectangle
 * and hands the canvas to an instance, whose Draw runs the layers from back to front, so that a
 * later one covers those before it. The layers share one seeded sequence of random numbers, so
 * drawing one more or one fewer in a layer changes the numbers that later layers get.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

/// <summary>
/// The backdrop. The scene is always <see cref="Height"/> units high and as wide as its rectangle asks, with x = 0 in the middle, so
/// a wider window sees more of the lake. It delays the first frame, so it has no blur and fills each pixel only a few times.
/// </summary>
internal sealed partial class MereAtDusk(SKCanvas canvas, float width)
{
    private const float Height = 1000;
    private const float Horizon = 570;
    private const float MoonLevel = 425;

    private static readonly Color Cloud = Color.FromRgb(0xE29A86);
    private static readonly Color Silhouette = Color.FromRgb(0x07141D);

    // Seeded: every launch shows the same evening.
    private readonly Random chance = new(12);

    private float Edge => width / 2;

    /// <summary>
    /// A square scene puts the moon at -240. From a width of about 1792 on it stays at -430.
    /// </summary>
    private float MoonX => -MathF.Min(width * 0.24f, 430);

    public static Sprite CreateSprite() => Sprite.Drawn(Height, Height, canvas =>
    {
        // The sprite is declared square, so a rectangle of 1920 by 1080 scales it 1.92 across and
        // 1.08 down. The aspect is then 1.78 and the scene 1778 units wide. Scaling x by 1 /
        // aspect makes units equally long both ways, which keeps the moon round.
        var aspect = canvas.TotalMatrix.ScaleX / canvas.TotalMatrix.ScaleY;
        canvas.Translate(Height / 2, 0);
        canvas.Scale(1 / aspect, 1);
        new MereAtDusk(canvas, Height * aspect).Draw();
    });

    private void Draw()
    {
        DrawSky();
        DrawStars();
        DrawMoon();
        DrawClouds();
        DrawWater();
        DrawHills();
        DrawVillage();
        DrawRipples();
        DrawBoat();
        DrawLanterns();
        DrawReeds();
    }

    private float Between(float least, float most) => least + (most - least) * chance.NextSingle();

    /// <summary>How many of something there are, given how many fill a square scene.</summary>
    private int Scaled(int count) => (int)(count * width / Height);

    private void DrawSky() => Wash(0, Horizon + 2,
        (0, Night), (0.3f, DeepTeal), (0.6f, Plum), (0.78f, Rose), (0.9f, Amber), (1, Glow));

    private void Wash(float top, float bottom, params (float At, Color Color)[] stops)
    {
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, top), new SKPoint(0, bottom),
            Array.ConvertAll(stops, stop => stop.Color.ToSkia()), Array.ConvertAll(stops, stop => stop.At), SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(new SKRect(-Edge - 1, top, Edge + 1, bottom), paint);
    }

    private void DrawStars()
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < Scaled(190); i++)
        {
            // The product of two random numbers leans towards zero, so stars crowd near the top.
            // The lower ones are fainter, and none is centred below y = 400.
            var (x, depth) = (Between(-Edge, Edge), Between(0, 1) * Between(0.4f, 1));
            var light = Cream.Faded(Between(0.3f, 1) * (1 - depth));
            paint.Color = light.ToSkia();
            if (i % 16 == 0)
                canvas.Fill(Sparkle(x, depth * 400, Between(4, 7)), light);
            else
                canvas.DrawCircle(x, depth * 400, Between(0.6f, 1.4f), paint);
        }
    }

    private void DrawMoon()
    {
        canvas.Light(MoonX, MoonLevel, 150, 150, Glow.Faded(0.5f));
        canvas.Fill(Circle(MoonX, MoonLevel, 43), PaperLight, Glow);
        foreach (var (x, y, radius) in (ReadOnlySpan<(float, float, float)>)[(-15, -13, 10), (16, 8, 7), (-6, 21, 5), (13, -22, 4)])
            canvas.Fill(Circle(MoonX + x, MoonLevel + y, radius), Amber.Faded(0.14f));
    }

    private void DrawClouds()
    {
        DrawCloud(MoonX + 46, MoonLevel + 27, 150, Cloud.Faded(0.85f));
        // Clouds are set outward from the moon until 80 units past the edge, so a wider scene gets
        // more of them.
        for (var x = MoonX + 290; x < Edge + 80; x += Between(190, 330))
            DrawCloud(x, Between(372, 432), Between(130, 230), Cloud.Faded(0.3f));
        for (var x = MoonX - 170; x > -Edge - 80; x -= Between(190, 330))
            DrawCloud(x, Between(362, 412), Between(130, 230), Cloud.Faded(0.3f));
    }

    private void DrawCloud(float x, float y, float length, Color color)
    {
        // The four humps advance 2 + 2.4 + 2.4 + 3.2 = 10 steps, the whole length, and their
        // heights -5 - 6 + 3 + 8 cancel out, so the flat underside leads exactly back to the
        // start.
        var step = length / 10;
        canvas.Fill(
            $"M{x - length / 2} {y} q{step} -5 {2 * step} -5 q{step} -10 {2.4f * step} -6 q{step} -7 {2.4f * step} 3"
            + $" q{step} -1 {3.2f * step} 8 q{-5 * step} 4 {-length} 0 Z",
            color);
    }
}
