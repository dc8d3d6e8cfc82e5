using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>
/// The fonts, by resource path. Chinese, Japanese and Korean draw many of the same characters differently, so a font names the
/// families of the current locale: Linux's, then those of Windows and macOS.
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
        resources.Register(Body, () => Font.Following(() => Sans(UpdateText.Locale)));
        resources.Register(Display, () => Font.Following(() => [.. Serif(UpdateText.Locale), .. Sans(UpdateText.Locale)]));
        resources.Register("Quillmere/Update/Fonts/UpdateRoundBody", () => Font.Following(() => Sans(UpdateText.Locale)));
        resources.Register("Quillmere/Update/Fonts/UpdateRoundKR", () => Font.Of(Sans("ko-KR")));
    }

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
