/*
 * Checks how the update texts are chosen: locale, catalog lookup, number format, and the mapping
 * of failures, stages and statuses to catalog keys. UpdateText is static and works on the engine
 * that is running, so tests that look up texts or set a locale create an engine first. The mapping
 * tests share AssertReads, which compares the mapped text with the one stored under the expected
 * key.
 */
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Updates;

public sealed class UpdateTextTests
{
    /// <summary>
    /// Case, surrounding spaces and underscores do not matter, but the language part must match as
    /// a whole: kok is not ko and falls back to English. For Chinese, Hant or the region decides,
    /// and a bare zh reads as zh-CN.
    /// </summary>
    [Theory]
    [InlineData("zh_Hant_HK", "zh-TW")]
    [InlineData("zh-MO", "zh-TW")]
    [InlineData("ZH-SG", "zh-CN")]
    [InlineData("zh", "zh-CN")]
    [InlineData(" ja ", "ja-JP")]
    [InlineData("ko_KR", "ko-KR")]
    [InlineData("kok-IN", "en-US")]
    [InlineData(null, "en-US")]
    public void Language_tags_map_to_a_shipped_locale(string? tag, string locale) => Assert.Equal(locale, UpdateText.NormalizeLocale(tag));

    /// <summary>
    /// 1,048,575 is one byte short of a megabyte, so it stays in kilobytes and rounds up to 1024.
    /// 1,310,720 is exactly 1.25 MB and gives 1.3, where rounding halves to even would give 1.2;
    /// gigabytes keep two decimals, so 1.125 gives 1.13.
    /// </summary>
    [Theory]
    [InlineData(-5, "0 KB")]
    [InlineData(1024, "1 KB")]
    [InlineData(1025, "2 KB")]
    [InlineData(1_048_575, "1024 KB")]
    [InlineData(1_048_576, "1 MB")]
    [InlineData(1_310_720, "1.3 MB")]
    [InlineData(1_073_741_824, "1 GB")]
    [InlineData(1_207_959_552, "1.13 GB")]
    public void Kilobytes_round_up_and_larger_units_round_halves_away_from_zero(long bytes, string text) =>
        Assert.Equal(text, UpdateText.Bytes(bytes));

    [Fact]
    public void Only_a_persisted_locale_outlasts_the_launch_and_it_beats_the_system_language()
    {
        using var data = new TemporaryFolder();
        // Both launches share the folder and the system language, so only a stored preference can
        // make them differ.
        TestEngine Launch() => new(app => app with { DataFolder = data["data"], Language = "zh-TW" });

        using (Launch())
        {
            Assert.Equal("zh-TW", UpdateText.Locale);
            UpdateText.SetLocale("ja", persist: true);
            Assert.Contains("\"Quillmere.Update.Locale\"", File.ReadAllText(Path.Combine(data["data"], Preferences.FileName)));
            // If this were stored as well, the second launch would read ko-KR.
            UpdateText.SetLocale("ko", persist: false);
        }

        using (Launch())
            Assert.Equal("ja-JP", UpdateText.Locale);
    }

    /// <summary>
    /// A blank text or a null document falls back silently, whereas a value that is no string, or
    /// broken JSON, makes the whole catalog invalid and is logged.
    /// </summary>
    [Theory]
    [InlineData("""{ "greeting": "こんにちは" }""", "こんにちは", false)]
    [InlineData("""{ "greeting": " " }""", "Hello", false)]
    [InlineData("null", "Hello", false)]
    [InlineData("""{ "greeting": [] }""", "Hello", true)]
    [InlineData("{", "Hello", true)]
    public void English_stands_in_for_what_a_catalog_cannot_give(string catalog, string shown, bool invalid)
    {
        using var test = new TestEngine(app => app with { Language = "ja" });
        test.Engine.Resources.Register("Quillmere/Update/Localization/ja-JP", () => new TextAsset(catalog));
        test.Engine.Resources.Register("Quillmere/Update/Localization/en-US", () => new TextAsset("""{ "greeting": "Hello" }"""));

        Assert.Equal(shown, UpdateText.Get("greeting"));
        Assert.Equal(invalid, test.Output.ToString().Contains("[Quillmere.UpdateText] Local catalog invalid: ja-JP; "));
        // Keys are case-sensitive, so this one is in neither catalog and gets the general retry
        // text.
        Assert.Equal("Please try again.", UpdateText.Get("Greeting"));
        Assert.Contains("[Quillmere.UpdateText] Missing local key: Greeting", test.Messages);
    }

    [Fact]
    public void Placeholders_are_filled_pair_by_pair()
    {
        using var test = DialogStage.Create();

        // Pairs are applied one after another to the whole text, so the {total} brought in by the
        // first pair is filled by the second.
        Assert.Equal("2 / 2", UpdateText.Format("download.bytes", "downloaded", "{total}", "total", "2"));
        // A null value fills in as nothing, and a name in the wrong case leaves its placeholder
        // standing.
        Assert.Equal(" / {total}", UpdateText.Format("download.bytes", "downloaded", null, "Total", "2"));
        Assert.Throws<ArgumentException>(() => UpdateText.Format("download.bytes", "downloaded"));
    }

    /// <summary>
    /// The order of the checks decides when several words match: a full disk beats corruption, and
    /// a mismatch or a timeout beats the download it happened in.
    /// </summary>
    [Theory]
    [InlineData("storage_MAINTENANCE", "error.maintenance")]
    [InlineData("corrupt_disk_full", "error.storage")]
    [InlineData("download_sha256_mismatch", "error.verify")]
    [InlineData("download_timeout", "error.network")]
    [InlineData("restart_download", "error.download")]
    [InlineData("policy_blocked", "update.required")]
    [InlineData("boot_reentry", "update.reopen")]
    [InlineData(null, "error.retry")]
    public void A_failure_reads_as_its_first_matching_text(string? reason, string key) =>
        AssertReads(key, () => UpdateText.ForFailure(reason));

    /// <summary>
    /// The access stage reads as a check although its name ends in download, so its prefix has to
    /// be tested before that word.
    /// </summary>
    [Theory]
    [InlineData("Scene.Ready", "start.enter")]
    [InlineData("runtime.load", "start.loading")]
    [InlineData("access.download", "start.check")]
    [InlineData("resources.download", "download.running")]
    [InlineData("update.check", "start.check")]
    [InlineData("session.login", "start.connect")]
    [InlineData("session.sync", "start.sync")]
    [InlineData("scene.prepare", "start.prepare")]
    public void A_stage_reads_as_its_first_matching_text(string stage, string key) => AssertReads(key, () => UpdateText.ForStage(stage));

    /// <summary>
    /// A failed download also contains the word download, so failure must be looked for first.
    /// </summary>
    [Theory]
    [InlineData("Retry", "action.retry")]
    [InlineData("Download FAILED", "error.download")]
    [InlineData("Downloading", "download.running")]
    [InlineData(null, "start.prepare")]
    public void A_free_status_becomes_a_catalog_text(string? status, string key) =>
        AssertReads(key, () => UpdateText.SafeLegacyStatus(status));

    [Theory]
    [InlineData("ko-KR", "UpdateRoundKR")]
    [InlineData("ja-JP", "UpdateRoundBody")]
    public void A_template_gets_the_font_of_the_locale_except_where_it_chose_its_own(string locale, string body)
    {
        using var test = DialogStage.Create();
        UpdateText.SetLocale(locale, persist: false);
        UpdateDialogPresenter.Show(UpdateDialogKind.Confirm, "Title", "Body");

        var dialog = test.Dialog();
        Label[] labels = [dialog.bodyText, dialog.secondaryLabel, dialog.progressText!, dialog.titleText];
        // The body and the second button follow the locale; the progress text and the title keep
        // the fonts of their template under both locales.
        Assert.Equal([body, body, "UpdateRoundKR", "DisplayFont"], labels.Select(label => label.Font.Name));
    }

    private static void AssertReads(string key, Func<string> text)
    {
        using var test = DialogStage.Create();
        Assert.Equal(UpdateText.Get(key), text());
        // A missing key would give both sides the same fallback text and pass the comparison; the
        // empty log rules that out.
        Assert.Empty(test.Messages);
    }
}
