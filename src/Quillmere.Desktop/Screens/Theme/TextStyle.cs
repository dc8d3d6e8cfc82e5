/*
 * Holds the ready-made text styles and copies one onto a label. ApplyTo looks the font up by its
 * path through Theme.Load, so the fonts have to be registered first, or it throws.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>How a label looks. Vary one with <c>with</c>.</summary>
/// <param name="Font">The resource path of the font.</param>
internal sealed record TextStyle(float Size, Color Color, bool Bold = false, string Font = ThemeFonts.Body)
{
    public static TextStyle Title { get; } = new(TypeSize.Title, Palette.Ink, Bold: true, ThemeFonts.Display);

    /// <summary>
    /// Static initialisers run from top to bottom, so a style has to stand below the one it copies.
    /// </summary>
    public static TextStyle Heading { get; } = Title with { Size = TypeSize.Heading };

    public static TextStyle Body { get; } = new(TypeSize.Body, Palette.Ink);

    public static TextStyle Caption { get; } = new(TypeSize.Caption, Palette.InkSoft);

    public static TextStyle BodyOnSky { get; } = Body with { Color = Palette.Cream };

    public static TextStyle CaptionOnSky { get; } = Caption with { Color = Palette.Mist };

    public void ApplyTo(Label label) =>
        (label.Font, label.FontSize, label.Color, label.Bold) = (Theme.Load<Font>(Font), Size, Color, Bold);
}
