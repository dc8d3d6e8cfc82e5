using System.Text.RegularExpressions;
using SkiaSharp;

namespace Quillmere.Framework.UI;

/// <summary>A stretch of text with one look. Without a colour it has the label's.</summary>
internal sealed record TextSpan(string Text, SKColor? Color = null, bool Underlined = false, string? Link = null);

/// <summary>Reads link, colour and underline tags. Anything else is text, a closing tag with nothing to close included.</summary>
internal static partial class Markup
{
    public static List<TextSpan> Parse(string text)
    {
        var spans = new List<TextSpan>();
        var open = new List<(string Name, string Value)>();
        var start = 0;
        foreach (Match tag in Tag().Matches(text))
        {
            var name = tag.Groups["name"].Value;
            var closes = tag.Value[1] == '/';
            var opening = open.FindLastIndex(other => other.Name == name);
            if (closes && opening < 0)
                continue;

            AddSpan(text[start..tag.Index]);
            start = tag.Index + tag.Length;
            if (closes)
            {
                open.RemoveAt(opening);
            }
            else
            {
                open.Add((name, tag.Groups["value"].Value));
            }
        }

        AddSpan(text[start..]);
        return spans;

        string? Innermost(string name) => open.FindLast(tag => tag.Name == name).Value;

        void AddSpan(string part)
        {
            if (part != "")
                spans.Add(new TextSpan(part, ParseColor(Innermost("color")), Innermost("u") is not null, Innermost("link")));
        }
    }

    // Tags put the alpha last; Skia reads it first.
    private static SKColor? ParseColor(string? hex) => hex is null ? null : SKColor.Parse(hex[6..] + hex[..6]);

    [GeneratedRegex("""
        </(?<name>link|color|u)>
        | <(?<name>u)>
        | <(?<name>link)="(?<value>[^"]*)">
        | <(?<name>color)=\#(?<value>(?:[0-9A-Fa-f]{2}){3,4})>
        """, RegexOptions.IgnorePatternWhitespace)]
    private static partial Regex Tag();
}
