using System.Globalization;
using Quillmere.Framework;

namespace Quillmere.AOT.Updates;

/// <summary>Every sentence that the start-up screens show, by dotted key, in the player's language. Main thread only.</summary>
public static partial class UpdateText
{
    private const string SavedLocaleKey = "Quillmere.Update.Locale";
    private const string FallbackLocale = "en-US";
    private const string LastResort = "Please try again.";

    private const long Kilobyte = 1024;
    private const long Megabyte = 1024 * Kilobyte;
    private const long Gigabyte = 1024 * Megabyte;

    /// <summary>"zh-CN", "zh-TW", "ja-JP", "ko-KR" or "en-US": the saved choice, or else the system's language.</summary>
    public static string Locale => Loaded.Current.Locale;

    private static Language Loaded
    {
        get
        {
            var language = Engine.Current.State<Language>();
            if (language.Current == TextCatalog.None)
            {
                var saved = Engine.Current.Preferences.GetString(SavedLocaleKey);
                SetLocale(string.IsNullOrWhiteSpace(saved) ? Engine.Current.App.Language : saved, persist: false);
            }

            return language;
        }
    }

    /// <summary>Never blank: a text that the locale lacks comes in English, and one that English lacks too as a general apology.</summary>
    public static string Get(string? key)
    {
        if ((Loaded.Current.Find(key) ?? Loaded.Fallback.Find(key)) is { } text)
            return text;

        Log.Error($"[Quillmere.UpdateText] Missing local key: {key}");
        return LastResort;
    }

    /// <summary>The key's text with each <c>{name}</c> replaced, one pair after the other.</summary>
    public static string Format(string? key, params string?[] nameValuePairs)
    {
        if (nameValuePairs is null || nameValuePairs.Length % 2 != 0)
            throw new ArgumentException("Named localization parameters must be paired.");

        return nameValuePairs.Chunk(2).Aggregate(Get(key), (text, pair) => text.Replace($"{{{pair[0]}}}", pair[1]));
    }

    // All five locales write these numbers as the invariant culture does.
    public static string Bytes(long bytes) => bytes switch
    {
        < Megabyte => $"{(Math.Max(0, bytes) + Kilobyte - 1) / Kilobyte} KB",
        < Gigabyte => string.Create(CultureInfo.InvariantCulture, $"{(decimal)bytes / Megabyte:0.#} MB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{(decimal)bytes / Gigabyte:0.##} GB"),
    };

    /// <summary>Texts and screens that already exist stay as they are.</summary>
    public static void SetLocale(string? requested, bool persist)
    {
        var (engine, locale) = (Engine.Current, NormalizeLocale(requested));
        var language = engine.State<Language>();
        (language.Current, language.Fallback) = (TextCatalog.Read(locale), TextCatalog.Read(FallbackLocale));

        if (persist)
        {
            engine.Preferences.SetString(SavedLocaleKey, locale);
            engine.Preferences.Save();
        }
    }

    /// <summary>The shipped locale that serves a language tag.</summary>
    public static string NormalizeLocale(string? requested) => (requested ?? "").Trim().ToLowerInvariant().Split('-', '_') switch
    {
        ["ja", ..] => "ja-JP",
        ["ko", ..] => "ko-KR",
        ["zh", "tw" or "hk" or "mo"] => "zh-TW",
        ["zh", var script, ..] when script.StartsWith("hant", StringComparison.Ordinal) => "zh-TW",
        ["zh", ..] => "zh-CN",
        _ => FallbackLocale,
    };

    /// <summary>Such as "1.5 MB / 3 MB  50%".</summary>
    internal static string DownloadLine(long downloaded, long total, float percent) =>
        $"{Format("download.bytes", "downloaded", Bytes(downloaded), "total", Bytes(total))}  {(int)MathF.Round(percent)}%";

    private sealed class Language
    {
        public TextCatalog Current { get; set; } = TextCatalog.None;

        public TextCatalog Fallback { get; set; } = TextCatalog.None;
    }
}
