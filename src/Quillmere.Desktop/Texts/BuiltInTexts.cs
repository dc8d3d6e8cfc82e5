using Quillmere.Framework;

namespace Quillmere.Desktop;

/// <summary>The files of this folder, which are compiled into the executable.</summary>
internal static class BuiltInTexts
{
    /// <summary>The resource that an agreement row falls back on when the host knows no URL.</summary>
    public const string PolicyUrls = "Quillmere/Update/PolicyUrls";

    public static IReadOnlyList<string> Locales { get; } = ["en-US", "zh-CN", "zh-TW", "ja-JP", "ko-KR"];

    public static void Register(BuiltInResources resources)
    {
        resources.Register(PolicyUrls, () => Read("policy-urls.txt"));
        foreach (var locale in Locales)
            resources.Register($"Quillmere/Update/Localization/{locale}", () => Read($"{locale}.json"));
    }

    private static TextAsset Read(string file)
    {
        using var reader = new StreamReader(typeof(BuiltInTexts).Assembly.GetManifestResourceStream(file)!);
        return new TextAsset(reader.ReadToEnd());
    }
}
