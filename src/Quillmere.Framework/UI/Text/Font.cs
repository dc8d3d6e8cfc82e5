using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>
/// Installed font families in order of preference. Each character takes the first family that has it, and failing that any
/// font of the system. A family is opened only when a character needs it.
/// </summary>
public sealed class Font : DataAsset
{
    [Stored] private string[]? families = [];

    /// <summary>The system's own choice, used by labels without a font.</summary>
    public static Font Default { get; } = new();

    public IReadOnlyList<string> Families => families ?? [];

    public static Font Of(params string[] families) => new() { families = families };

    /// <summary>Whether every character but white space has a glyph, here or in a font of the system.</summary>
    public bool CanDraw(string text) => text.EnumerateRunes().All(rune => Rune.IsWhiteSpace(rune) || HasGlyph(rune));

    /// <summary>Cuts a text wherever the preferred family changes.</summary>
    internal IEnumerable<(string Text, string Family)> SplitByFamily(string text, bool bold)
    {
        var (start, end) = (0, 0);
        string? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var family = (StaysWithPrevious(rune) ? current : null) ?? FirstFamilyWith(rune, bold) ?? current ?? FirstInstalled(bold);
            if (current is not null && family != current)
            {
                yield return (text[start..end], current);
                start = end;
            }

            current = family;
            end += rune.Utf16SequenceLength;
        }

        if (current is not null)
            yield return (text[start..], current);
    }

    private static bool StaysWithPrevious(Rune rune) =>
        Rune.IsWhiteSpace(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.Format;

    private bool HasGlyph(Rune rune) =>
        FirstFamilyWith(rune, bold: false) is not null || SKFontManager.Default.MatchCharacter(rune.Value) is not null;

    private string? FirstFamilyWith(Rune rune, bool bold) =>
        Families.FirstOrDefault(family => InstalledFonts.Find(family, bold)?.ContainsGlyph(rune.Value) == true);

    private string FirstInstalled(bool bold) => Families.FirstOrDefault(family => InstalledFonts.Find(family, bold) is not null) ?? "";
}
