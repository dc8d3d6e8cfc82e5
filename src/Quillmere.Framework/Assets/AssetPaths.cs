namespace Quillmere.Framework.Assets;

/// <summary>The placeholders with which an internal id can name one of the application's own folders.</summary>
public static class AssetPaths
{
    // Written without braces or brackets, which the launcher takes for build variables that were never replaced.
    public const string RuntimePlaceholder = "$(runtime)";
    public const string DataPlaceholder = "$(data)";
    public const string StreamingPlaceholder = "$(streaming)";

    public static IReadOnlyList<string> Placeholders { get; } = [RuntimePlaceholder, DataPlaceholder, StreamingPlaceholder];

    public static bool StartsWithPlaceholder(string internalId) =>
        Placeholders.Any(placeholder => internalId.StartsWith(placeholder, StringComparison.Ordinal));

    internal static bool IsRemote(string id) =>
        id.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || id.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
