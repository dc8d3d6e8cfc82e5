using System.Collections.Concurrent;
using SkiaSharp;
using Topten.RichTextKit;

namespace Quillmere.Framework.UI;

/// <summary>The system's fonts by family. Asking the system is slow, so each answer is kept for the process.</summary>
internal sealed class InstalledFonts : FontMapper
{
    public const int BoldWeight = 700;
    public const int NormalWeight = 400;

    private static readonly ConcurrentDictionary<(string Family, bool Bold), SKFont?> Found = new();

    public static InstalledFonts Mapper { get; } = new();

    /// <summary>Null when the family is not installed. The empty name is the system's default family.</summary>
    public static SKFont? Find(string family, bool bold) => Found.GetOrAdd((family, bold), static key =>
    {
        var style = key.Bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var typeface = key.Family == "" ? SKTypeface.FromFamilyName(null, style) : SKFontManager.Default.MatchFamily(key.Family, style);
        return typeface is null ? null : new SKFont(typeface);
    });

    public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants) =>
        Find(style.FontFamily, style.FontWeight >= BoldWeight)?.Typeface ?? SKTypeface.Default;
}
