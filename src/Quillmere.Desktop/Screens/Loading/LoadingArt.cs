/*
 * Draws the loading screen's small sprites in code, each on a canvas of fixed size. The properties
 * call Sprite.Drawn anew on each read, so a caller should read one once and keep the result.
 */
using Quillmere.Framework.UI;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

/// <summary>The small pieces of the loading screen.</summary>
internal static class LoadingArt
{
    public static Sprite Track => Sprite.Drawn(56, 28, DrawTrack, new Insets(14));

    /// <summary>
    /// Shares the track's size and insets so that both stretch alike. Its box starts at 5 where the
    /// track's starts at 1, which leaves an even rim of 4.
    /// </summary>
    public static Sprite Fill => Sprite.Drawn(56, 28, canvas => canvas.Fill(Box(5, 5, 46, 18, 9), Glow, Gold, Amber), new Insets(14));

    public static Sprite Shadow => Sprite.Drawn(700, 110, canvas => canvas.Light(350, 55, 350, 55, Night.Faded(0.7f)));

    public static Sprite Spinner => Sprite.Drawn(72, 72, DrawSpinner);

    public static Sprite AgeBadge => Sprite.Drawn(84, 96, DrawAgeBadge);

    private static void DrawTrack(SKCanvas canvas)
    {
        canvas.Fill(Box(1, 1, 54, 26, 13), Night, DeepTeal);
        canvas.Stroke(Box(1, 1, 54, 26, 13), Gold.Faded(0.55f), 1.6f);
    }

    // Fireflies in a ring, the brightest in front.
    private static void DrawSpinner(SKCanvas canvas)
    {
        // The rotations add up, so each dot is drawn at the same point, (36, 12). Eight turns of
        // 34 degrees and one of 42 bring the spark to 314, leaving a gap of 80 before the faintest
        // dot. Radii grow from about 1.7 to 4.1.
        const int Count = 9;
        for (var i = 1; i < Count; i++)
        {
            var lead = (float)i / Count;
            canvas.RotateDegrees(34, 36, 36);
            canvas.Fill(Circle(36, 12, 1.4f + 3 * lead), Gold.Faded(0.15f + 0.85f * lead));
        }

        canvas.RotateDegrees(42, 36, 36);
        canvas.Light(36, 12, 12, 12, Gold.Faded(0.8f));
        canvas.Fill(Sparkle(36, 12, 10), Glow);
    }

    private static void DrawAgeBadge(SKCanvas canvas)
    {
        const string Shield = "M42 5 Q60 14 78 14 V46 Q78 76 42 92 Q6 76 6 46 V14 Q24 14 42 5 Z";
        canvas.Fill(Shield, Teal, DeepTeal);
        canvas.Stroke(Shield, Gold.Faded(0.9f), 2.4f);
        canvas.Fill(Sparkle(42, 71, 7), Gold);
    }
}
