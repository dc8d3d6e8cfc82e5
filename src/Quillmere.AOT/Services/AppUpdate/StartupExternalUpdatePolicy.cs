using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

/// <summary>Which update links may be opened outside the app: web pages and store pages on a real host.</summary>
public static class StartupExternalUpdatePolicy
{
    public static bool IsSafeUrl([NotNullWhen(true)] string? value) => ParseSafe(value) is not null;

    /// <summary>The first of the two links that is safe, or "" when neither is.</summary>
    public static string SelectUrl(string? preferredUrl, string? fallbackUrl) =>
        IsSafeUrl(preferredUrl) ? preferredUrl : IsSafeUrl(fallbackUrl) ? fallbackUrl : "";

    public static bool IsApkDownloadUrl([NotNullWhen(true)] string? value) =>
        ParseSafe(value) is { Scheme: "http" or "https" } uri && uri.AbsolutePath.EndsWith(".apk", StringComparison.OrdinalIgnoreCase);

    private static Uri? ParseSafe(string? value) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(value, out var uri)
        && uri.Scheme is "http" or "https" or "market" or "itms-apps" or "itms-appss"
        && !string.IsNullOrWhiteSpace(uri.Host)
        && !uri.Host.TrimEnd('.').EndsWith(".invalid", StringComparison.OrdinalIgnoreCase)
            ? uri
            : null;
}
