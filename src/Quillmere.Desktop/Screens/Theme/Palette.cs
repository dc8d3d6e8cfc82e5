using Quillmere.Framework;

namespace Quillmere.Desktop.Screens;

/// <summary>A lake at dusk, a lantern, and ink on paper.</summary>
internal static class Palette
{
    // Sky and water, from the zenith to the horizon.
    public static readonly Color Night = Color.FromRgb(0x0C1D2B);
    public static readonly Color DeepTeal = Color.FromRgb(0x143C4A);
    public static readonly Color Teal = Color.FromRgb(0x1F6566);
    public static readonly Color Plum = Color.FromRgb(0x55355F);
    public static readonly Color Rose = Color.FromRgb(0xB8636B);

    /// <summary>Whatever grows on the shore.</summary>
    public static readonly Color Reed = Color.FromRgb(0x5DB5A0);

    // Lantern light, from the flame outward.
    public static readonly Color Glow = Color.FromRgb(0xFFE6A6);
    public static readonly Color Gold = Color.FromRgb(0xF7C863);
    public static readonly Color Amber = Color.FromRgb(0xE89F3C);
    public static readonly Color Ember = Color.FromRgb(0xA9622A);

    public static readonly Color PaperLight = Color.FromRgb(0xFFFBF0);
    public static readonly Color Paper = Color.FromRgb(0xFAF0DA);
    public static readonly Color PaperShade = Color.FromRgb(0xEDDCB9);

    // Text on paper.
    public static readonly Color Ink = Color.FromRgb(0x21343F);
    public static readonly Color InkSoft = Color.FromRgb(0x5C686B);
    public static readonly Color InkOnGold = Color.FromRgb(0x47280F);

    // Text on the sky.
    public static readonly Color Cream = Color.FromRgb(0xFDF5DF);
    public static readonly Color Mist = Color.FromRgb(0xBFD4D2);

    /// <summary>Dims whatever lies behind a dialog.</summary>
    public static readonly Color Scrim = Night.Faded(0.66f);

    public static Color Faded(this Color color, float opacity) => color with { A = color.A * opacity };
}
