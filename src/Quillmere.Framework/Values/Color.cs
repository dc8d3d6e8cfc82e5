using SkiaSharp;

namespace Quillmere.Framework;

/// <summary>Red, green, blue and opacity, each from 0 to 1.</summary>
[Stored]
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static Color Black => new(0, 0, 0);

    public static Color White => new(1, 1, 1);

    public static Color Clear => default;

    /// <summary>An opaque colour written as 0xRRGGBB.</summary>
    public static Color FromRgb(int rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public SKColor ToSkia() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0, 1) * 255);
}
