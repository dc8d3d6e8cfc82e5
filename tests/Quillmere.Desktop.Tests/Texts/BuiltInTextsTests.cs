/*
 * Checks the translated catalogs against the English one, and the fonts that go with a locale. The
 * catalog test reduces each catalog to an outline of keys and placeholders, then asks the locale's
 * body font whether it can draw each text. The dialog tests instantiate the real update dialog and
 * read the fonts bound to its labels, across a change of locale and after a font's destruction.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmere.AOT.Updates;
using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Texts;

public sealed class BuiltInTextsTests
{
    // On the screen, English would stand in for a missing text and nothing would be logged.
    [Fact]
    public void Every_catalog_has_the_English_keys_and_placeholders_in_characters_that_its_font_can_draw()
    {
        using var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);

        Assert.All(BuiltInTexts.Locales, locale =>
        {
            // Comes before the font is loaded, because the body font depends on the current
            // locale.
            UpdateText.SetLocale(locale, persist: false);
            var catalog = Catalog(locale);

            Assert.Equal(Outline(Catalog("en-US")), Outline(catalog));
            Assert.All(catalog.Values, text => Assert.True(text.Trim() != "" && Theme.Load<Font>(ThemeFonts.Body).CanDraw(text), text));
        });
    }

    // The body is bound by the template's font binding, the title by the template itself.
    [Fact]
    public void A_dialog_keeps_the_regional_variant_of_the_locale_it_was_made_in()
    {
        using var test = new TestEngine(app => app with { Language = "zh-TW" });
        DesktopApplication.InstallBuiltIns(test.Engine);
        var before = Dialog();

        UpdateText.SetLocale("ja-JP", persist: false);
        var after = Dialog();
        // The first dialog is checked only now, after the switch, a second dialog and a step, so a
        // font rebound late would be caught.
        test.Step();

        Assert.Equal(["Noto Sans CJK TC", "Noto Serif CJK TC"], FirstFamilies(before));
        Assert.Equal(["Noto Sans CJK JP", "Noto Serif CJK JP"], FirstFamilies(after));
    }

    [Fact]
    public void A_font_that_was_destroyed_is_made_again_for_the_next_dialog()
    {
        using var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);
        var destroyed = Dialog().bodyText.Font;
        // Destroys the font that dialogs share, so a cached reference to it would be dead for the
        // next one.
        destroyed.Destroy();

        var font = Dialog().bodyText.Font;

        Assert.True(font.IsAlive && font != destroyed);
        Assert.Equal(destroyed.ResourcePath, font.ResourcePath);
        Assert.Equal(destroyed.Families, font.Families);
    }

    private static UpdateDialogView Dialog() =>
        Theme.Load<Template>("Quillmere/Update/UpdateConfirmDialog").Instantiate().Get<UpdateDialogView>()!;

    /// <summary>
    /// Body first, title second, which is why the expected pairs are a sans and then a serif
    /// family.
    /// </summary>
    private static string[] FirstFamilies(UpdateDialogView dialog) => [dialog.bodyText.Font.Families[0], dialog.titleText.Font.Families[0]];

    private static Dictionary<string, string> Catalog(string locale) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(Theme.Load<TextAsset>($"Quillmere/Update/Localization/{locale}").Text)!;

    /// <summary>
    /// Placeholders are sorted within a text and entries within the catalog, so a translation may
    /// reorder them but not drop, add or rename one. A key "k" with "{b} of {a}" becomes "k{a}{b}".
    /// </summary>
    private static IEnumerable<string> Outline(Dictionary<string, string> catalog) =>
        catalog.Select(entry => entry.Key + string.Concat(Regex.Matches(entry.Value, @"\{\w+\}").Select(m => m.Value).Order())).Order();
}
