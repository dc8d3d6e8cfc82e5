/*
 * Writes a word as stroked paths and sets a quill at the end of its flourish. CreateSprite moves
 * the origin to the left end of the baseline, then paints the word, the dot of the i and the quill
 * in that order. Write goes through the Word table once for the shadow and once for the letters.
 * DrawQuill leaves the canvas moved and turned, so it has to come last.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

/// <summary>"Quillmere" in the strokes of a broad nib, and the quill that has just finished its flourish. It needs no font.</summary>
internal static class TitleArt
{
    private const float Slant = 0.16f;
    private const float NibWidth = 14;
    private const float NibThinness = 0.24f;
    private const float NibDegrees = -32;

    // The path of the nib through each letter, from the baseline, y downward.
    private const string Foot = " c0 13 6 15 13 10 c4 -3 7 -6 10 -11";
    private const string Stem = "M-12 -51 C-6 -59 1 -65 1 -52 V-1";
    private const string LetterQ = "M66 -126 C26 -128 2 -94 2 -57 C2 -20 24 3 54 3 C90 3 114 -28 114 -66 C114 -102 96 -124 66 -126";
    private const string LetterU = "M-12 -51 C-6 -59 1 -65 1 -52 V-18 C1 -4 6 0 12 0 C23 0 32 -16 37 -34 M38 -60 V-12" + Foot;
    private const string LetterI = "M0 -60 V-12" + Foot;
    private const string LetterL = "M19 -124 C5 -126 0 -114 0 -96 V-12" + Foot;
    private const string LetterM = Stem + " M2 -26 C9 -48 18 -60 27 -60 C34 -60 36 -54 36 -44 V-1"
        + " M37 -26 C44 -48 53 -60 62 -60 C69 -60 71 -54 71 -44 V-12" + Foot;
    private const string LetterE = "M1 -26 C18 -28 34 -36 34 -50 C34 -57 30 -60 24 -60"
        + " C10 -60 0 -44 0 -24 C0 -8 7 0 18 0 C27 0 35 -6 41 -14";
    private const string LetterR = Stem + " M2 -28 C8 -48 17 -61 27 -60 Q32 -59 34 -55";
    private const string Flourish = "M26 -16 C52 -34 72 -4 104 16 C160 50 250 46 340 35 C420 25 520 22 596 32";

    /// <summary>
    /// Left is where the letter's own x = 0 falls on the baseline, before the slant. The flourish
    /// shares the origin of the Q because it is its tail. A change to one letter's width means
    /// moving those after it.
    /// </summary>
    private static readonly (string Strokes, float Left)[] Word =
    [
        (LetterQ, 0), (Flourish, 0), (LetterU, 146), (LetterI, 217), (LetterL, 250), (LetterL, 283),
        (LetterM, 321), (LetterE, 422), (LetterR, 481), (LetterE, 526),
    ];

    public static Sprite CreateSprite() => Sprite.Drawn(680, 320, canvas =>
    {
        canvas.Translate(46, 254);
        canvas.Scale(0.9f);
        DrawWord(canvas);
        // The dot of the i, which its strokes leave out. The slant no longer applies here, so it
        // is worked into x: the i stands at 217, and 0.16 * 89 more gives about 231.
        canvas.Light(232, -89, 26, 26, Gold.Faded(0.55f));
        canvas.Fill(Sparkle(232, -89, 16), Glow);
        DrawQuill(canvas);
    });

    private static void DrawWord(SKCanvas canvas)
    {
        using var restore = new SKAutoCanvasRestore(canvas);
        // With y downward, a negative skew moves what is above the baseline to the right. The
        // shadow is written first, a little lower, and the letters over it.
        canvas.Skew(-Slant, 0);
        canvas.Translate(1.5f, 4);
        Write(canvas, Night.Faded(0.55f), Night.Faded(0.55f));
        canvas.Translate(-1.5f, -4);
        Write(canvas, PaperLight, Gold);
    }

    // A round pen in a squashed and turned space is a broad nib in ours.
    private static void Write(SKCanvas canvas, Color top, Color bottom)
    {
        // The canvas takes this matrix and each path its inverse, so the letters stay where they
        // were and only the pen is deformed: 14 units broad and 14 * 0.24 = 3.4 thin, turned by 32
        // degrees. The gradient needs the inverse too, or it would tilt with the pen.
        var nib = SKMatrix.CreateRotationDegrees(NibDegrees).PreConcat(SKMatrix.CreateScale(1, NibThinness));
        using var ink = SKShader.CreateLinearGradient(
            new SKPoint(0, -70), new SKPoint(0, 25), [top.ToSkia(), bottom.ToSkia()], null, SKShaderTileMode.Clamp, nib.Invert());
        using var pen = new SKPaint { IsAntialias = true, IsStroke = true, StrokeWidth = NibWidth, Shader = ink };
        (pen.StrokeCap, pen.StrokeJoin) = (SKStrokeCap.Round, SKStrokeJoin.Round);

        using var restore = new SKAutoCanvasRestore(canvas);
        canvas.Concat(nib);
        foreach (var (strokes, left) in Word)
        {
            using var path = SKPath.ParseSvgPathData(strokes);
            path.Transform(nib.Invert().PreConcat(SKMatrix.CreateTranslation(left, 0)));
            canvas.DrawPath(path, pen);
        }
    }

    // Drawn upright, with the point of the nib at the origin.
    private static void DrawQuill(SKCanvas canvas)
    {
        const string LeftVane = "M2 -96 C-10 -104 -22 -122 -26 -146 L-13 -138 L-28 -158 C-30 -176 -28 -194 -23 -210 L-11 -198 L-19 -222"
            + " C-10 -254 12 -284 42 -304 C16 -250 4 -180 2 -96 Z";
        const string RightVane = "M2 -90 C16 -100 28 -116 34 -136 L22 -131 L38 -150 C43 -166 46 -182 47 -198 L33 -187 L48 -214"
            + " C50 -244 46 -276 42 -304 C16 -250 4 -180 2 -90 Z";

        // The flourish ends at (596, 32), which the slant moves to about (591, 32). The point of
        // the nib rests there, so move both together.
        canvas.Translate(592, 31);
        canvas.RotateDegrees(14);
        canvas.Scale(0.96f);
        canvas.Fill(LeftVane, PaperLight, Cream, Mist);
        canvas.Fill(RightVane, Cream, Color.FromRgb(0x8FD3C8), Color.FromRgb(0x3E9C98));
        for (var i = 0; i < 9; i++)
        {
            // The barbs start along the curve of the shaft. Their reach is greatest in the middle,
            // 19 at i = 4, and falls to 13.4 at both ends. The shaft is filled afterwards and
            // covers their roots.
            var (x, y, reach) = (3 + 0.3f * i * i, -108 - 17 * i, 19 - MathF.Abs(i - 4) * 1.4f);
            canvas.Stroke($"M{x} {y} q{-reach * 0.7f} -8 {-reach} -22 M{x} {y} q{reach} -8 {reach * 1.5f} -24", Teal.Faded(0.22f), 1);
        }

        canvas.Fill("M-3 -34 C-2 -130 6 -222 38 -296 C11 -220 4 -130 4 -34 Z", Gold, Glow, PaperLight);
        canvas.Fill("M0 0 C-2 -12 -8 -20 -8 -27 L-4.5 -42 H5.5 L9 -27 C9 -20 2 -12 0 0 Z", Glow, Amber);
        canvas.Stroke("M0.2 -8 L0.5 -26 M-4 -41 H5", Ember, 1.4f);
    }
}
