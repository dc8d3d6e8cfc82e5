/*
 * Paints the frames, buttons and marks of the theme and registers each under its path. Register
 * gives a sprite its size, its drawing method and, if it is sliced, the insets within which
 * corners keep their shape. The drawing methods count in units of that size, so size, insets and
 * drawing have to be changed together.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;
using SkiaSharp;
using static Quillmere.Desktop.Screens.Brush;
using static Quillmere.Desktop.Screens.Palette;

namespace Quillmere.Desktop.Screens;

/// <summary>The theme's sprites, by resource path, so that scenes in bundles can use them too. Those with a border are sliced.</summary>
internal static class ThemeSprites
{
    /// <summary>Framed paper. Its shadow takes the outer <see cref="PanelShadow"/> units of the rectangle.</summary>
    public const string Panel = "Quillmere/Theme/Panel";
    public const string PrimaryButton = "Quillmere/Theme/PrimaryButton";
    public const string SecondaryButton = "Quillmere/Theme/SecondaryButton";
    public const string CloseButton = "Quillmere/Theme/CloseButton";

    /// <summary>A hollow in the paper, for a text field or a block of small print.</summary>
    public const string Field = "Quillmere/Theme/Field";

    /// <summary>White with round corners, to be tinted.</summary>
    public const string Plate = "Quillmere/Theme/Plate";
    public const string TickBox = "Quillmere/Theme/TickBox";
    public const string Tick = "Quillmere/Theme/Tick";

    /// <summary>The ornament under a title, 280 by 20.</summary>
    public const string Divider = "Quillmere/Theme/Divider";

    /// <summary>
    /// Room for the shadow that DrawPanel casts. Its lower edge lies at 218 and its blur reaches
    /// about 21 further, to 239 of 240.
    /// </summary>
    public const float PanelShadow = 28;

    private const float PanelSide = 240;

    public static void Register(BuiltInResources resources)
    {
        // The corner ornaments end at 96, inside the inset of 104, so they aren't stretched. A
        // middle slice of 32 units remains.
        resources.Register(Panel, () => Sprite.Drawn(PanelSide, PanelSide, DrawPanel, new Insets(104)));
        // The round corners end 4 + 28 = 32 units from the sides and 8 + 28 = 36 from the bottom,
        // which the insets must cover.
        resources.Register(PrimaryButton, () => Sprite.Drawn(120, 96, DrawPrimaryButton, new Insets(44, 44, 44, 36)));
        resources.Register(SecondaryButton, () => Sprite.Drawn(120, 96, DrawSecondaryButton, new Insets(44, 44, 44, 36)));
        resources.Register(CloseButton, () => Sprite.Drawn(80, 80, DrawCloseButton));
        resources.Register(Field, () => Sprite.Drawn(48, 48, DrawField, new Insets(16)));
        resources.Register(Plate, () => Sprite.Drawn(64, 64, DrawPlate, new Insets(Radius.Button)));
        resources.Register(TickBox, () => Sprite.Drawn(64, 64, DrawTickBox));
        resources.Register(Tick, () => Sprite.Drawn(64, 64, DrawTick));
        resources.Register(Divider, () => Sprite.Drawn(280, 20, DrawDivider));
    }

    private static void DrawPanel(SKCanvas canvas)
    {
        static string Sheet(float inset, float drop = 0)
        {
            // A larger inset gives a smaller sheet with tighter corners: 0 gives an edge at 28 and
            // a radius of 30, 19 gives 47 and 14.8.
            var (edge, radius) = (PanelShadow + inset, Radius.Panel - inset * 0.8f);
            return Box(edge, edge + drop, PanelSide - 2 * edge, PanelSide - 2 * edge, radius);
        }

        // The middle slice hides its shadow, and blurring it would cost more than all the rest of a screen.
        const float Covered = PanelShadow + Radius.Panel;
        if (!new SKRect(Covered, Covered, PanelSide - Covered, PanelSide - Covered).Contains(canvas.LocalClipBounds))
            canvas.Haze(Sheet(2, drop: 8), Color.Black.Faded(0.5f), 7);

        canvas.Fill(Sheet(0), Paper, PaperShade);
        canvas.Fill(Sheet(19), PaperLight, Paper);
        canvas.Stroke(Sheet(0.75f), PaperLight.Faded(0.8f), 1.5f);
        canvas.Stroke(Sheet(13), Ink.Faded(0.82f), 2.2f);
        canvas.Stroke(Sheet(19), Ember.Faded(0.45f), 1.1f);

        canvas.OnBothSides(PanelSide / 2, () => DrawCornerOrnament(canvas));
        // Flips the canvas about its middle, so that the same two ornaments land in the lower
        // corners. It isn't undone, so anything drawn after it would be upside down.
        canvas.Scale(1, -1, 0, PanelSide / 2);
        canvas.OnBothSides(PanelSide / 2, () => DrawCornerOrnament(canvas));
    }

    private static void DrawCornerOrnament(SKCanvas canvas)
    {
        canvas.Fill(Sparkle(63, 63, 9), Amber);
        // Two leaves, the second being the first with x and y exchanged, so the ornament is
        // symmetrical about the corner's diagonal.
        canvas.Fill("M74 59 Q84 52 96 57 Q85 63 74 59 Z M59 74 Q52 84 57 96 Q63 85 59 74 Z", Teal.Faded(0.5f));
    }

    private static void DrawPrimaryButton(SKCanvas canvas) => DrawButton(canvas, Ember, Gold, Amber);

    private static void DrawSecondaryButton(SKCanvas canvas) => DrawButton(canvas, Color.FromRgb(0xB49C72), PaperLight, PaperShade);

    /// <summary>
    /// The boxes share the centres of their corners at the sides, as 4 + 28, 6 + 26 and 10 + 22 are
    /// all 32. The rim shows 2 units above the face but 6 below it, which makes the button look
    /// raised.
    /// </summary>
    private static void DrawButton(SKCanvas canvas, Color rim, Color top, Color bottom)
    {
        canvas.Haze(Box(8, 12, 104, 77, Radius.Button), Night.Faded(0.3f), 2.4f);
        canvas.Fill(Box(4, 2, 112, 86, Radius.Button), rim);
        canvas.Fill(Box(6, 4, 108, 78, Radius.Button - 2), top, bottom);
        canvas.Stroke(Box(10, 8, 100, 70, Radius.Button - 6), PaperLight.Faded(0.5f), 1.5f);
    }

    private static void DrawCloseButton(SKCanvas canvas)
    {
        // The shadow just fits: 44 + 27 and three times the softness of 3 come to 80, the height
        // of the sprite.
        canvas.Haze(Circle(40, 44, 27), Color.Black.Faded(0.4f), 3);
        canvas.Fill(Circle(40, 40, 29), Gold, Amber);
        canvas.Fill(Circle(40, 40, 25.5f), Teal, DeepTeal);
        canvas.Stroke("M31 31 L49 49 M49 31 L31 49", Cream, 4.5f);
    }

    private static void DrawField(SKCanvas canvas)
    {
        canvas.Fill(Box(1, 1, 46, 46, Radius.Control), PaperShade.Faded(0.5f));
        canvas.Stroke(Box(1, 1, 46, 46, Radius.Control), Ember.Faded(0.4f), 1.5f);
    }

    private static void DrawPlate(SKCanvas canvas) => canvas.Fill(Box(0, 0, 64, 64, Radius.Button), Color.White);

    private static void DrawTickBox(SKCanvas canvas)
    {
        // The light colour stands twice so that the shade fades out by half height, which makes
        // the box look hollow.
        canvas.Fill(Box(12, 12, 40, 40, Radius.Control - 2), PaperShade, PaperLight, PaperLight);
        canvas.Stroke(Box(12, 12, 40, 40, Radius.Control - 2), Ember, 2.5f);
    }

    private static void DrawTick(SKCanvas canvas)
    {
        // The same box as in DrawTickBox, so at the same place and size it covers the empty one
        // exactly.
        canvas.Fill(Box(12, 12, 40, 40, Radius.Control - 2), Gold, Amber);
        canvas.Stroke(Box(12, 12, 40, 40, Radius.Control - 2), Ember, 2.5f);
        canvas.Stroke("M22 33 L29.5 40.5 L42.5 24", InkOnGold, 5);
    }

    private static void DrawDivider(SKCanvas canvas)
    {
        canvas.Fill(Sparkle(140, 10, 10), Amber);
        // Only the left half is described: a line that ends at 112, a dot at 120, and the star
        // from 130 on. The mirror at 140 adds the right half.
        canvas.OnBothSides(140, () =>
        {
            canvas.Fill(Circle(120, 10, 2.4f), Ember.Faded(0.8f));
            canvas.Fill("M0 10 L110 8.8 Q112 10 110 11.2 Z", Ember.Faded(0.7f));
        });
    }
}
