/*
 * Paints the lake and what floats or grows on it: the wash, ripples, boat, lanterns, reeds and
 * fireflies. Lights on the water share DrawGlitter, which lays a column of ovals through
 * DrawRipple. Positions count down from Horizon, and things further down are nearer, so they are
 * drawn larger. Boat and lanterns move the canvas to their own origin and restore it on leaving,
 * so their numbers are local.
 */
using Quillmere.Framework;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

// The middle of the near water stays dark and empty: the status lines are read against it.
internal sealed partial class MereAtDusk
{
    /// <summary>
    /// The stops are fractions of the way from Horizon to Height, so the sunset colours are crowded
    /// into the first fifth and the rest is dark.
    /// </summary>
    private void DrawWater() => Wash(Horizon, Height,
        (0, Amber), (0.08f, Rose), (0.2f, Color.FromRgb(0x5E3F63)), (0.42f, Color.FromRgb(0x173848)), (1, Night));

    private void DrawRipples()
    {
        for (var i = 0; i < Scaled(70); i++)
        {
            // The product of two fractions leans towards 0, which crowds the ripples near the
            // horizon. At a nearness of 0.5 a ripple lies 136 below it, is twice as wide as the
            // farthest ones and has half their opacity.
            var nearness = Between(0, 1) * Between(0.2f, 1);
            var color = (nearness < 0.3f ? Glow : Mist).Faded(Between(0.08f, 0.2f) * (1 - nearness));
            var half = Between(14, 40) * (1 + 2 * nearness);
            DrawRipple(Between(-Edge, Edge), Horizon + 6 + 260 * nearness, half, 1 + 1.5f * nearness, color);
        }

        canvas.Light(MoonX, Horizon + 62, 84, 100, Glow.Faded(0.26f));
        DrawGlitter(MoonX, Horizon + 5, 165, 44, Color.FromRgb(0xFFF2CC));
    }

    /// <summary>The broken reflection of a light, which fades as it comes nearer.</summary>
    private void DrawGlitter(float x, float top, float length, float reach, Color color)
    {
        // The gaps widen on the way down: at 150 the step is 5 longer than at the top. A step is
        // at least 3.5, so the loop ends.
        for (var down = 0f; down < length; down += Between(3.5f, 6) + down / 30)
        {
            var along = down / length;
            // The column starts at 0.55 of its reach, swells to 1.15 a little before the middle
            // and narrows to about 0.4 at the end, before the random factor.
            var half = reach * Between(0.45f, 1) * (0.55f + 0.6f * MathF.Sin(along * 3.4f));
            var thickness = 1.3f + reach / 30 * (0.5f + along);
            DrawRipple(x + reach * Between(-0.3f, 0.3f), top + down, half, thickness, color.Faded(1 - 0.9f * along));
        }
    }

    private void DrawRipple(float x, float y, float half, float thickness, Color color)
    {
        // DrawOval takes radii. The width already arrives as a half, but the thickness is a full
        // height and has to be halved.
        using var paint = new SKPaint { IsAntialias = true, Color = color.ToSkia() };
        canvas.DrawOval(x, y, half, thickness / 2, paint);
    }

    // Someone has rowed out to write by a lantern.
    private void DrawBoat()
    {
        using var restore = new SKAutoCanvasRestore(canvas);
        // From here on y = 0 is the waterline. The pale hull below it is the reflection and is
        // painted first, so that the boat covers its upper edge.
        canvas.Translate(MathF.Min(width * 0.1f, 190), Horizon + 72);
        canvas.Fill("M-44 0 H42 Q20 13 -4 12 Q-28 12 -44 0 Z", Silhouette.Faded(0.5f), Silhouette.Faded(0.1f));
        canvas.Light(-53, -33, 44, 44, Amber.Faded(0.7f));
        canvas.Fill("M-56 -17 Q-10 -5 52 -14 Q46 -3 36 1 H-36 Q-49 -4 -56 -17 Z", Silhouette);
        canvas.Fill("M0 -8 Q0 -24 7 -30 Q16 -32 19 -24 Q23 -16 23 -8 Z", Silhouette);
        canvas.Fill("M-4 -36 Q4 -40 8 -47 Q14 -42 22 -39 Z" + Circle(8, -34, 5), Silhouette);
        canvas.Stroke("M7 -23 L-3 -17 L-12 -20 M-36 -11 Q-36 -52 -53 -46 V-39 M26 -15 L56 7", Silhouette, 2.2f);
        canvas.Fill("M-9 -20 Q-10 -29 -3 -34 Q-3 -26 -9 -20 Z", Cream);
        canvas.Fill(Box(-57.5f, -39, 9, 12, 3.5f), Glow, Gold);
        DrawGlitter(-53, 6, 40, 12, Gold.Faded(0.8f));
    }

    private void DrawLanterns()
    {
        // Each pair is a fraction of Edge and a distance below the horizon. The distance also sets
        // the size: 44 gives about 0.74 and 146 about 1.42. No lantern is nearer the middle than
        // 0.56 of Edge.
        foreach (var (across, down) in (ReadOnlySpan<(float, float)>)[(-0.84f, 44), (0.56f, 98), (0.8f, 62), (0.68f, 146), (-0.72f, 128)])
            DrawLantern(across * Edge, Horizon + down, 0.45f + down / 150);
    }

    private void DrawLantern(float x, float y, float size)
    {
        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.Translate(x, y);
        // Scaling after the move keeps the lantern's foot at (x, y); the glow and the glitter grow
        // with it.
        canvas.Scale(size);
        canvas.Light(0, -7, 34, 30, Amber.Faded(0.55f));
        DrawGlitter(0, 5, 26, 10, Gold.Faded(0.7f));
        canvas.Fill("M-5.5 -16 H5.5 Q9 -8 6 0 H-6 Q-9 -8 -5.5 -16 Z", Amber, Glow, PaperLight);
        canvas.Fill("M-9 -1 H9 L6.5 2.5 H-6.5 Z M-6 -17.5 h12 v1.8 h-12 Z", Color.FromRgb(0x3A2230));
    }

    private void DrawReeds()
    {
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            // The lighter bed goes first and at full height, so its tips show above the darker,
            // shorter one in front.
            DrawReedBed(side, Color.FromRgb(0x0F2A36), 1);
            DrawReedBed(side, Silhouette, 0.86f);
            for (var i = 0; i < 3 + Scaled(3); i++)
                DrawFirefly(side * Edge * Between(0.66f, 0.97f), Between(700, 850));
        }
    }

    // Tallest at the edge of the picture, and leaning into it.
    private void DrawReedBed(float side, Color color, float growth)
    {
        var breadth = width * 0.19f;
        for (var inward = -6f; inward < breadth; inward += Between(7, 17))
        {
            // Height falls to a fifth at the inner end of the bed, so reeds of 200 to 300 shrink
            // to between 40 and 60.
            var tall = growth * Between(200, 300) * (1 - 0.8f * inward / breadth);
            // The sign of side turns the lean towards the middle. On the right a reed of 250 ends
            // between 15 units outwards and 50 inwards.
            var (x, lean) = (side * (Edge - inward), -side * tall * Between(-0.06f, 0.2f));
            // Two in five of the tall reeds become a stalk with a thick head. At full growth the
            // limit of 170 keeps them to roughly the outer half of the bed.
            if (tall > 170 && chance.Next(5) < 2)
            {
                canvas.Stroke($"M{x} {Height} q0 {-tall * 0.6f} {lean} {-tall}", color, 2);
                canvas.Stroke($"M{x + lean * 0.93f} {Height - tall + 14} l{-lean * 0.16f} 27", color, 8);
            }
            else
            {
                var bend = lean * 1.7f;
                // The second curve undoes the bend and ends 8 to the right of the start, so each
                // blade stands on a base 8 wide however far it leans.
                canvas.Fill($"M{x - 4} {Height} q0 {-tall * 0.75f} {bend} {-tall} q{8 - bend} {tall / 3} {8 - bend} {tall} Z", color);
            }
        }
    }

    private void DrawFirefly(float x, float y)
    {
        // The soft light goes under the small bright dot, which would otherwise be tinted by it.
        canvas.Light(x, y, 9, 9, Gold.Faded(0.5f));
        canvas.Fill(Circle(x, y, 1.3f), Glow);
    }
}
