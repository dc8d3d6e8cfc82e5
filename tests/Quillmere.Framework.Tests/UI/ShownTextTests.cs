/*
 * Checks that control and direction characters in a text are replaced before it appears in a label
 * or a log line. Each case is unescaped, shown and logged, and the two results are compared with
 * their own expected forms.
 */
using System.Text.RegularExpressions;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.UI;

public sealed class ShownTextTests
{
    // Written with escapes, which the test reads, so that no control character stands in a test's name.
    [Theory]
    [InlineData(@"Welcome, 山田さん 😀 — café <3", @"Welcome, 山田さん 😀 — café <3", @"Welcome, 山田さん 😀 — café <3")]
    [InlineData(@"code=\e[2K\e[1Astage=hotupdate.entry", @"code=\uFFFD[2K\uFFFD[1Astage=hotupdate.entry", @"code=\uFFFD[2K\uFFFD[1Astage=hotupdate.entry")]
    [InlineData(@"abc\u202Edef\u2066g\u2069\u200F", @"abc\uFFFDdef\uFFFDg\uFFFD\uFFFD", @"abc\uFFFDdef\uFFFDg\uFFFD\uFFFD")]
    [InlineData(@"\0\t\x7F\u009B", @"\uFFFD\uFFFD\uFFFD\uFFFD", @"\uFFFD\uFFFD\uFFFD\uFFFD")]
    [InlineData(@"a\r\nwarn  forged\rb\nc\u2028d\u0085e\ff", @"a\nwarn  forged\nb\nc\nd\ne\nf", @"a | warn  forged | b | c | d | e | f")]
    public void Text_reaches_the_screen_and_the_console_without_what_could_disguise_it(string text, string onScreen, string onConsole)
    {
        using var screen = new TestScreen();
        screen.AddLabel(new Rect(0, 0, 400, 100), Regex.Unescape(text)).RichText = false;

        // Disguising characters become U+FFFD one for one, and a tab counts among them. Line
        // breaks of several kinds become a newline on screen but a bar in the console, with \r\n
        // counting as one break.
        Log.Warning(Regex.Unescape(text));

        Assert.Equal([Regex.Unescape(onScreen)], screen.Test.Texts());
        // If a break got through, the forged "warn" would begin a line of its own and this filter
        // would find two warnings instead of one.
        var warnings = screen.Test.Output.ToString().Split(Environment.NewLine).Where(line => line.StartsWith("warn", StringComparison.Ordinal));
        Assert.Equal([$"warn  {Regex.Unescape(onConsole)}"], warnings);
    }
}
