namespace Quillmere.Platform;

/// <summary>The seam for a host that draws glyphs with its own fonts. The app's host never does.</summary>
public static class HostSystemGlyphRasterizer
{
    public static HostSystemGlyphBitmap? TryRasterize(uint unicode, int pointSize) => null;

    public static void Release()
    {
    }
}

public sealed record HostSystemGlyphBitmap(
    int Width, int Height, float BearingX, float BearingY, float Advance, int PointSize, byte[] Rgba);
