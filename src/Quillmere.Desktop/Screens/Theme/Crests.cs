/*
 * Composes the medallions from shared layers and sets them on panels. Register ties each path to a
 * list of layers, and Centred paints them in order around an origin in the middle of the sprite:
 * the leaves, the medallion over the ends of their twigs, then one emblem. The layers share one
 * canvas, so each has to leave its transform as it found it.
 */
using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

/// <summary>A medallion of the mere at dusk between two sprays of leaves. Its emblem tells at a glance what a panel is about.</summary>
internal static class Crests
{
    public const string Quill = "Quillmere/Theme/QuillCrest";
    public const string Lantern = "Quillmere/Theme/LanternCrest";
    public const string Moon = "Quillmere/Theme/MoonCrest";
    public const string Download = "Quillmere/Theme/DownloadCrest";

    /// <summary>The quill's medallion without leaves.</summary>
    public const string Seal = "Quillmere/Theme/Seal";

    /// <summary>How far a crest stands above the rectangle of its panel.</summary>
    public const float Protrusion = Height / 2 - ThemeSprites.PanelShadow;

    private const float Width = 400;
    private const float Height = 168;

    public static void Register(BuiltInResources resources)
    {
        resources.Register(Quill, () => Centred(Width, DrawLeaves, DrawMedallion, DrawQuill));
        resources.Register(Lantern, () => Centred(Width, DrawLeaves, DrawMedallion, DrawLantern));
        resources.Register(Moon, () => Centred(Width, DrawLeaves, DrawMedallion, DrawMoon));
        resources.Register(Download, () => Centred(Width, DrawLeaves, DrawMedallion, DrawArrow));
        resources.Register(Seal, () => Centred(Height, DrawMedallion, DrawQuill));
    }

    /// <summary>Sits astride the top edge of a panel, and covers the first 104 units of its rectangle.</summary>
    public static Picture AddCrest(this SceneObject panel, string spritePath)
    {
        var crest = panel.AddPicture("Crest", spritePath);
        crest.Box.Place(Anchor.Top, new Vector2(0, Protrusion), new Vector2(Width, Height));
        return crest;
    }

    private static Sprite Centred(float width, params Action<SKCanvas>[] layers) => Sprite.Drawn(width, Height, canvas =>
    {
        canvas.Translate(width / 2, Height / 2);
        Array.ForEach(layers, draw => draw(canvas));
    });

    /// <summary>
    /// Only the right spray is described. The mirrored one comes from a second run, which relies on
    /// the first having restored the canvas after every leaf.
    /// </summary>
    private static void DrawLeaves(SKCanvas canvas) => canvas.OnBothSides(0, () =>
    {
        // The twig starts at x = 60, under the medallion's radius of 72, so no gap shows between
        // them.
        canvas.Stroke("M60 6 Q110 8 158 -6", Ember, 3);
        (float X, float Y, float Degrees, float Size)[] leaves =
        [
            (68, 2, -58, 1.25f), (70, 8, 30, 0.95f), (94, 4, -48, 1.1f), (98, 5, 20, 0.85f),
            (122, 1, -46, 0.9f), (126, 2, 12, 0.75f), (150, -4, -20, 0.85f),
        ];
        // A leaf is drawn pointing right from its stalk, then moved, turned and scaled. Negative
        // degrees turn it up, positive ones down. The farthest tip reaches about x = 188, within
        // the half width of 200.
        foreach (var (x, y, degrees, size) in leaves)
        {
            const string leaf = "M0 0 C10 -13 32 -13 48 0 C32 12 10 12 0 0 Z";
            using var restore = new SKAutoCanvasRestore(canvas);
            canvas.Translate(x, y);
            canvas.RotateDegrees(degrees);
            canvas.Scale(size);
            canvas.Fill(leaf, Reed, Teal);
            canvas.Stroke(leaf, DeepTeal, 1.4f);
            canvas.Stroke("M3 0 L34 -0.5", Glow.Faded(0.75f), 1.3f);
        }
    });

    private static void DrawMedallion(SKCanvas canvas)
    {
        canvas.Haze(Circle(0, 4, 69), Color.Black.Faded(0.4f), 3.5f);
        canvas.Fill(Circle(0, 0, 72), Ember);
        canvas.Fill(Circle(0, 0, 70), Glow, Gold, Amber);
        // Sky and water are two parts of one circle with radius 63: 55.9² + 29² and 56.4² + 28²
        // both come to about 63². The sky reaches down to 29 and the water starts at 28, so the
        // gold disc beneath can't show between them.
        canvas.Fill("M-55.9 29 A63 63 0 1 1 55.9 29 Z", Night, DeepTeal, Plum, Rose);
        canvas.Fill("M-56.4 28 A63 63 0 0 0 56.4 28 Z", Teal, Night);
        canvas.Stroke(Circle(0, 0, 63), Ember, 1.5f);
        canvas.Stroke("M-24 37 H24 M-15 45 H15 M-6 53 H6", Gold.Faded(0.75f), 2.4f);
        // Each outline starts with its own move and is closed, so they can be joined into one
        // path. The gradient or colour then spans all of them.
        canvas.Fill(Sparkle(-38, -22, 6) + Sparkle(42, -4, 4.5f) + Circle(-47, 2, 1.3f) + Circle(-22, -46, 1.3f), Glow);
    }

    private static void DrawQuill(SKCanvas canvas)
    {
        const string vane = "M31 -47 C6 -44 -14 -22 -11 12 C-2 10 8 4 14 -3 L5 -4 C16 -7 23 -13 26 -21 L18 -21 C28 -26 32 -36 31 -47 Z";
        canvas.Fill(vane, Cream, Gold);
        canvas.Stroke("M22 -38 Q-2 -18 -9 8", Ember, 1.8f);
        canvas.Fill("M-11.5 7 L-7 8.5 L-14.5 33 Z", Glow);
    }

    private static void DrawLantern(SKCanvas canvas)
    {
        canvas.Haze(Circle(0, -2, 25), Gold.Faded(0.6f), 8);
        canvas.Stroke(Circle(0, -41, 7), Gold, 3);
        canvas.Fill("M-16 -21 H16 Q23 -2 14 17 H-14 Q-23 -2 -16 -21 Z", Cream, Glow, Gold);
        canvas.Fill("M0 -13 C9 -2 9 11 0 11 C-9 11 -8 0 0 -13 Z", Amber, Color.FromRgb(0xD9622B));
        // The roof and the base come after the glass because they hide its edges: the glass runs
        // from -21 to 17, the roof down to -19 and the base from 16.
        canvas.Fill("M-21 -19 Q-17 -30 -6 -35 H6 Q17 -30 21 -19 Z", Gold, Ember);
        canvas.Fill(Box(-18, 16, 36, 8, 3), Amber, Ember);
    }

    private static void DrawMoon(SKCanvas canvas)
    {
        // Two arcs between the same points. The large one with radius 30 is the outer edge. The
        // points are about 48.3 apart, so the inner radius of 24.5 gives nearly a half circle;
        // below about 24.15 it could no longer span them.
        const string crescent = "M2 -42 A30 30 0 1 0 29 -2 A24.5 24.5 0 0 1 2 -42 Z";
        canvas.Haze(crescent, Gold.Faded(0.6f), 6);
        canvas.Fill(crescent, Cream, Gold);
        canvas.Fill(Sparkle(22, -27, 11), Glow);
    }

    private static void DrawArrow(SKCanvas canvas)
    {
        const string arrow = "M-8 -40 H8 V-8 H22 L0 19 L-22 -8 H-8 Z";
        canvas.Haze(arrow, Gold.Faded(0.7f), 7);
        // Half of the 6 unit stroke lies inside the outline, where the fill covers it. A rounded
        // rim of 3 units remains.
        canvas.Stroke(arrow, Gold, 6);
        canvas.Fill(arrow, Cream, Gold);
    }
}
