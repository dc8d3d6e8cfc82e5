/*
 * Brings up each screen of EveryScreen in each built-in locale and window shape, with a new engine
 * for each combination so that no state carries over. FaultsOf inspects the result, and the faults
 * of all combinations are gathered before the single assertion, so one run reports them together.
 * KeepPicture saves what was drawn, faulty or not.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Screens;

/// <summary>Set QUILLMERE_SCREENSHOTS to a folder to get a picture of every screen in every language and window.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// The notched window keeps 48 units free at one end and 80 at the other, since 48 + 1072 is
    /// 1120 of 1200.
    /// </summary>
    private static readonly (string Name, int Width, int Height, Rect SafeArea)[] Windows =
    [
        ("portrait", 540, 960, new Rect(0, 0, 540, 960)),
        ("landscape", 1280, 720, new Rect(0, 0, 1280, 720)),
        ("notched", 540, 1200, new Rect(0, 48, 540, 1072)),
    ];

    public static TheoryData<string> Screens => [.. EveryScreen.ByName.Keys];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_can_be_read_and_used_in_every_language_and_window(string screen)
    {
        var faults = new List<string>();
        foreach (var locale in BuiltInTexts.Locales)
        {
            foreach (var window in Windows)
            {
                using var test = new TestEngine(app => app with { Language = locale }, window.Width, window.Height);
                test.Window.SafeArea = window.SafeArea;
                DesktopApplication.InstallBuiltIns(test.Engine);

                EveryScreen.ByName[screen](test);
                test.Step(2);

                // AddRange runs the lazy query at once, while the engine that it reads is still
                // alive.
                faults.AddRange(FaultsOf(test).Select(fault => $"{locale}, {window.Name}: {fault}"));
                KeepPicture(test, $"{screen}.{locale}.{window.Name}.png");
            }
        }

        Assert.True(faults is [], string.Join('\n', faults));
    }

    /// <summary>
    /// Only drawables at or under a click handler must lie in the safe area; backdrops and other
    /// decoration may reach beyond it.
    /// </summary>
    private static IEnumerable<string> FaultsOf(TestEngine test) =>
    [
        .. test.Texts().Any(text => text != "") ? [] : new[] { "nothing to read" },
        .. test.Entries.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message),
        .. test.Texts().Where(text => text.Contains('{')).Select(text => $"unfilled placeholder in \"{text}\""),
        .. test.UnreadableTexts().Select(text => $"clipped or missing a glyph: \"{text}\""),
        .. test.Engine.Ui.Shown
            .Where(shown => shown.Owner.GetInParents<IClickHandler>() is not null)
            .Where(shown => !IsWithin(test.Window.SafeArea, shown.Box.WindowBounds))
            .Select(shown => $"{shown.Owner.Name} is outside the safe area"),
    ];

    /// <summary>
    /// Allows less than one unit of overhang on each side, for rounding: with an outer edge at 540,
    /// an inner edge at 540.5 passes and one at 541 fails.
    /// </summary>
    private static bool IsWithin(Rect outer, Rect inner) =>
        inner.X > outer.X - 1 && inner.Y > outer.Y - 1 && inner.XMax < outer.XMax + 1 && inner.YMax < outer.YMax + 1;

    /// <summary>
    /// Does nothing when the variable is unset or empty; otherwise the folder is created if need
    /// be.
    /// </summary>
    private static void KeepPicture(TestEngine test, string file)
    {
        if (Environment.GetEnvironmentVariable("QUILLMERE_SCREENSHOTS") is { Length: > 0 } folder)
            test.SaveScreenshot(Path.Combine(Directory.CreateDirectory(folder).FullName, file));
    }
}
