using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>
/// The first text and the first picture of a process cost many times what later ones do: libraries are loaded, the system's fonts
/// listed, Unicode tables unpacked. These pay that cost early and throw the result away. They need no engine and suit any thread.
/// </summary>
public static class Rehearsal
{
    private const int Side = 200;

    public static void Write(string richText, Font font)
    {
        var look = new TextLook(font, Size: 24, Bold: false, LineSpacing: 1, SKColors.White, HorizontalAlignment.Center);
        Rasteriser.Render(new SKSizeI(Side, Side), new TextLayout(Markup.Parse(richText), look, maxWidth: Side).Paint).Dispose();
    }

    public static void Draw(Sprite sprite) => Rasteriser.Render(
        new SKSizeI(Side, Side),
        canvas => sprite.Paint(canvas, SKRect.Create(sprite.Size.X, sprite.Size.Y), SKRect.Create(Side, Side))).Dispose();
}
