using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>
/// The fonts, by resource path. Chinese, Japanese and Korean draw many of the same characters differently, so a font names the
/// families of the locale in force when it is loaded: Linux's, then those of Windows and macOS. What is already on the screen keeps
/// the locale it was made in.
/// </summary>
internal static class ThemeFonts
{
    public const string Body = "Quillmere/Theme/BodyFont";

    /// <summary>With serifs, for titles.</summary>
    public const string Display = "Quillmere/Theme/DisplayFont";

    /// <summary>The body font of English, whatever the locale is.</summary>
    public static Font English => Font.Of(Sans("en-US"));

    public static void Register(BuiltInResources resources)
    {
        RegisterRegional(resources, Body, Sans);
        RegisterRegional(resources, Display, locale => [.. Serif(locale), .. Sans(locale)]);
        RegisterRegional(resources, "Quillmere/Update/Fonts/UpdateRoundBody", Sans);
        resources.Register("Quillmere/Update/Fonts/UpdateRoundKR", () => Font.Of(Sans("ko-KR")));
    }

    private static void RegisterRegional(BuiltInResources resources, string path, Func<string, string[]> families) =>
        resources.Register(path, () => UpdateText.Locale, locale => Font.Of(families(locale)));

    // English takes the Japanese variant because the Chinese ones have full-width quotation marks.
    private static string[] Sans(string locale) => locale switch
    {
        "zh-CN" => ["Noto Sans CJK SC", "Microsoft YaHei UI", "PingFang SC"],
        "zh-TW" => ["Noto Sans CJK TC", "Microsoft JhengHei UI", "PingFang TC"],
        "ja-JP" => ["Noto Sans CJK JP", "Yu Gothic UI", "Hiragino Sans"],
        "ko-KR" => ["Noto Sans CJK KR", "Malgun Gothic", "Apple SD Gothic Neo"],
        _ => ["Noto Sans CJK JP", "Segoe UI", "Helvetica Neue"],
    };

    private static string[] Serif(string locale) => locale switch
    {
        "zh-CN" => ["Noto Serif CJK SC", "Songti SC"],
        "zh-TW" => ["Noto Serif CJK TC", "Songti TC"],
        "ja-JP" => ["Noto Serif CJK JP", "Yu Mincho", "Hiragino Mincho ProN"],
        "ko-KR" => ["Noto Serif CJK KR", "AppleMyungjo"],
        _ => ["Noto Serif CJK JP", "Georgia"],
    };
}
