/*
 * Paints the far shore: three ridges, a row of pines and the village, with the reflections that
 * belong to them. Horizontal positions run from -Edge to Edge with 0 in the middle, and heights
 * are subtracted from Horizon because y grows downwards. DrawHills works from the farthest ridge
 * to the pines, so nearer shapes cover farther ones. Ridges and pines are built as path text first
 * and then painted twice by WithReflection.
 */
using System.Text;
using Quillmere.Framework;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

internal sealed partial class MereAtDusk
{
    private static readonly Color Shore = Color.FromRgb(0x162A3C);

    /// <summary>
    /// The village keeps to 29 percent of the width right of the middle, but stops at 470 once the
    /// picture is wider than about 1620.
    /// </summary>
    private float VillageX => MathF.Min(width * 0.29f, 470);

    private void DrawHills()
    {
        DrawRidge(x => Ridge(x, 104, 1.1f), Color.FromRgb(0x96587A), Color.FromRgb(0xD9866F));
        DrawRidge(x => Ridge(x, 66, 3.6f), Color.FromRgb(0x4F3A66), Color.FromRgb(0x80507A));
        DrawRidge(NearRidge, Color.FromRgb(0x223550), Shore);
        DrawPines();
    }

    // Every ridge sinks towards the moon, which leaves a valley for the last of the light.
    private float Ridge(float x, float height, float phase)
    {
        // Under the moon the last factor is 0.28; 300 units away it is already about 0.99. The
        // swell stays between 0.4 and 1.2, so a height of 104 never exceeds 125.
        var fromMoon = (x - MoonX) / 150;
        var swell = 0.8f + 0.24f * MathF.Sin(x / 83 + phase) + 0.13f * MathF.Sin(x / 37 + 2.3f * phase) + 0.03f * MathF.Sin(x / 15);
        return height * swell * (1 - 0.72f * MathF.Exp(-fromMoon * fromMoon));
    }

    /// <summary>
    /// Subtracting 11 would sink the ridge below the water near the moon, so a strip of 1.5 is
    /// kept.
    /// </summary>
    private float NearRidge(float x) => MathF.Max(1.5f, Ridge(x, 40, 5.2f) - 11);

    private void DrawRidge(Func<float, float> heightAt, Color crest, Color foot)
    {
        // The outline starts and ends beyond both edges, so its upright sides stay out of the
        // picture.
        var outline = new StringBuilder($"M{-Edge - 6} {Horizon}");
        for (var x = -Edge - 6; x < Edge + 12; x += 6)
            outline.Append($"L{(int)x} {Horizon - heightAt((int)x)}");
        var ridge = outline.Append($"V{Horizon}Z").ToString();
        WithReflection(opacity => canvas.Fill(ridge, crest.Faded(opacity), foot.Faded(opacity)));
    }

    private void DrawPines()
    {
        var wood = new StringBuilder();
        for (var x = -Edge; x < Edge; x += Between(5, 15))
        {
            // A vigour under 0.5 plants nothing. That bares ground where the near ridge is lower
            // than 10, and also leaves gaps where the sine dips.
            var vigour = MathF.Min(NearRidge(x) / 20, 0.85f + 0.6f * MathF.Sin(x / 41));
            if (vigour < 0.5f)
                continue;

            // The foot lies 5 below the crest so that no tree floats. Each pine is two tiers of
            // height tall and 12 wide.
            var (foot, tall) = ((int)(Horizon - NearRidge(x) + 5), (int)(vigour * Between(9, 14)));
            wood.Append($"M{(int)x - 6} {foot} l4 {-tall} h-2 l4 {-tall} l4 {tall} h-2 l4 {tall} Z");
        }

        var pines = wood.ToString();
        if (pines != "")
            WithReflection(opacity => canvas.Fill(pines, Color.FromRgb(0x1E3049).Faded(opacity)));
    }

    private void DrawVillage()
    {
        DrawCottage(VillageX - 44, 22, 13);
        DrawCottage(VillageX + 30, 26, 15);
        DrawCottage(VillageX - 6, 15, 38);
    }

    private void DrawCottage(float x, float breadth, float tall)
    {
        var (half, eaves) = (breadth / 2, Horizon - tall);
        canvas.Fill($"M{x - half} {Horizon} V{eaves} h{breadth} V{Horizon} Z", Color.FromRgb(0x4A4468), Color.FromRgb(0x2C3350));
        canvas.Fill($"M{x - half - 4} {eaves + 1} q{half + 1} -7 {half + 4} -16 q3 9 {half + 4} 16 Z", Silhouette);
        canvas.Light(x, eaves + 7, 20, 20, Amber.Faded(0.65f));
        canvas.Fill(Box(x - 2.5f, eaves + 3.5f, 5, 7, 1.5f), Glow);
        DrawGlitter(x, Horizon + 5, 44, 7, Gold.Faded(0.7f));
    }

    /// <param name="draw">Takes the opacity to draw with.</param>
    private void WithReflection(Action<float> draw)
    {
        // The drawing runs twice, so random choices must be made before the call or the reflection
        // would not match. The second pass flips about the horizon: a peak 100 above it appears 70
        // below.
        draw(1);
        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.Scale(1, -0.7f, 0, Horizon);
        draw(0.55f);
    }
}
