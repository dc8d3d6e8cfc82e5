/*
 * Holds the colours, text styles and code-drawn pictures that SheetWidgets assembles into sheets.
 * A card is two pictures, Banner with the round top corners and Page with the round bottom ones,
 * and both take CardRadius so that they fit together. Rounded is drawn white for its user to
 * colour, while the other pictures carry their colours in them.
 */
using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using SkiaSharp;

namespace Quillmere.Desktop.Host;

/// <summary>Flat, cool and without ornament, so that nobody takes a sheet for one of the game's paper dialogs.</summary>
internal static class SheetLook
{
    public const float CardRadius = 32;
    public const float StripeHeight = 10;

    public static readonly Color Scrim = Color.FromRgb(0x080A12).Faded(0.72f);
    public static readonly Color Graphite = Color.FromRgb(0x2A2F42);
    public static readonly Color Slate = Color.FromRgb(0x626A80);
    public static readonly Color Hairline = Color.FromRgb(0xDADEE9);
    public static readonly Color Cloud = Color.FromRgb(0xEFF1F7);
    public static readonly Color Accent = Color.FromRgb(0x4355DB);
    public static readonly Color Caution = Color.FromRgb(0xFFD23F);
    public static readonly Color Danger = Color.FromRgb(0xC22F3E);

    /// <summary>
    /// Static initialisers run from top to bottom, so the colours must stay above the styles that
    /// read them; a style placed higher would get a Color not yet set.
    /// </summary>
    public static TextStyle Title { get; } = new(40, Graphite, Bold: true);

    public static TextStyle Strong { get; } = new(30, Graphite, Bold: true);

    public static TextStyle Body { get; } = new(27, Graphite);

    public static TextStyle Quiet { get; } = new(24, Slate);

    /// <summary>White, to be tinted.</summary>
    public static Sprite Rounded(float radius) =>
        Sprite.Drawn(3 * radius, 3 * radius, canvas => canvas.Fill(Square(radius), Color.White), new Insets(radius));

    /// <summary>The dark top of a card, edged with warning stripes.</summary>
    public static Sprite Banner(float width, float height) => Sprite.Drawn(width, height, canvas =>
    {
        // The box is CardRadius taller than the picture, which cuts off its lower corners and
        // leaves a straight edge for the page to meet. At a height of 96 the box is 128 high.
        canvas.Fill(Brush.Box(0, 0, width, height + CardRadius, CardRadius), Graphite);
        canvas.ClipRect(new SKRect(0, height - StripeHeight, width, height), antialias: true);
        // Each stripe is 18 wide, followed by a gap of 18, and its foot leans left by
        // StripeHeight. The loop runs that much past the right edge because a stripe that starts
        // outside can still lean into the picture.
        for (var x = 0; x < width + StripeHeight; x += 36)
            canvas.Fill($"M{x} {height - StripeHeight} h18 l{-StripeHeight} {StripeHeight} h-18 Z", Caution);
    });

    /// <summary>The white rest of a card, below its banner.</summary>
    public static Sprite Page() => Sprite.Drawn(
        3 * CardRadius,
        2 * CardRadius,
        canvas =>
        {
            // Moves the square's upper third out of the picture, so only the lower corners are
            // round. That is why the last inset, the top one, is 0.
            canvas.Translate(0, -CardRadius);
            canvas.Fill(Square(CardRadius), Color.White);
        },
        new Insets(CardRadius, CardRadius, CardRadius, 0));

    public static Sprite Avatar(Color color) => Sprite.Drawn(72, 72, canvas =>
    {
        canvas.Fill(Brush.Circle(36, 36, 36), color);
        canvas.Fill($"{Brush.Circle(36, 27, 10)} M18 53 q0 -13 18 -13 q18 0 18 13 q-18 6 -36 0 Z", Color.White);
    });

    public static Sprite Chevron() => Sprite.Drawn(24, 32, canvas => canvas.Stroke("M7 5 l11 11 l-11 11", Slate, 3.5f));

    public static Sprite Tick() => Sprite.Drawn(40, 40, canvas =>
    {
        canvas.Fill(Brush.Circle(20, 20, 18), Accent.Faded(0.14f));
        canvas.Stroke("M12 21 l6 6 l11 -13", Accent, 3.5f);
    });

    /// <summary>
    /// The side is three radii, which leaves a straight middle one radius long between the corners
    /// that the callers' insets mark off.
    /// </summary>
    private static string Square(float radius) => Brush.Box(0, 0, 3 * radius, 3 * radius, radius);
}
