using System.Buffers;
using System.Text;

namespace Quillmere.Framework;

/// <summary>
/// Text as it may be shown on the console or the screen, wherever it came from. A control character, and a mark that reorders text
/// between left-to-right and right-to-left, becomes U+FFFD: so a server's text can neither begin a console entry of its own, nor move
/// the words around it. Everything else, CJK and emoji included, stays as it is.
/// </summary>
public static class ShownText
{
    private const char Replacement = '\uFFFD';

    // The control characters, the Unicode line and paragraph separators, the bidirectional embeddings, overrides and isolates, and the
    // marks that steer them.
    private static readonly SearchValues<char> Unshowable = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0xA0).Where(code => char.IsControl((char)code)).Select(code => (char)code))
        + "\u2028\u2029\u061C\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");

    /// <param name="lineBreak">What each line ending becomes: CR LF, CR, LF, NEL, FF, and the Unicode line and paragraph separators.</param>
    public static string Clean(string text, string lineBreak)
    {
        if (!text.AsSpan().ContainsAny(Unshowable))
            return text;

        var lines = text.ReplaceLineEndings("\n");
        var shown = new StringBuilder(lines.Length);
        foreach (var character in lines)
        {
            if (character == '\n')
                shown.Append(lineBreak);
            else
                shown.Append(Unshowable.Contains(character) ? Replacement : character);
        }

        return shown.ToString();
    }
}
