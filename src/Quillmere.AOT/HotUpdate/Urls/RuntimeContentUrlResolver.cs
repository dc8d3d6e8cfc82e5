using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.HotUpdate;

/// <summary>
/// Forms content URLs that cannot leave their root. Bad input is answered with false or an empty text, and the caller chooses the words.
/// </summary>
public static partial class RuntimeContentUrlResolver
{
    /// <summary>An http or https URL with a host, and without user information, a fragment or white space around it.</summary>
    public static bool IsAbsoluteHttpUrl([NotNullWhen(true)] string? value) => ParseHttpUrl(value) is not null;

    /// <summary>A root is an absolute http(s) URL without a query. Only its surrounding white space and trailing slashes go.</summary>
    public static bool TryNormalizeRootUrl([NotNullWhen(true)] string? rootUrl, out string normalized)
    {
        normalized = NormalizeRootUrl(rootUrl);
        return normalized.Length > 0;
    }

    /// <summary>The normalised root, or "" when the text is not a root.</summary>
    public static string NormalizeRootUrl(string? rootUrl)
    {
        var root = rootUrl?.Trim().TrimEnd('/', '\\');
        return IsHttpUrlWithoutQuery(root) ? root : "";
    }

    /// <summary>The folder that holds a manifest, without a trailing slash, or "" when the manifest is not on the network.</summary>
    public static string ResolveManifestBaseUrl(string? manifestUrl) =>
        ParseHttpUrl(manifestUrl) is { } manifest && Uri.TryCreate(manifest, ".", out var folder) ? folder.AbsoluteUri.TrimEnd('/') : "";

    /// <summary>Same scheme, host and port, and a path at or below the root's. The path is case-sensitive.</summary>
    public static bool IsUrlWithinRoot(string? value, string? root) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(value, out var uri)
        && RuntimeUrlUtility.TryParseAbsoluteUri(root, out var rootUri)
        && uri.Scheme == rootUri.Scheme
        && uri.Host.Equals(rootUri.Host, StringComparison.OrdinalIgnoreCase)
        && uri.Port == rootUri.Port
        && $"{uri.AbsolutePath}/".StartsWith($"{rootUri.AbsolutePath.TrimEnd('/')}/", StringComparison.Ordinal);

    /// <summary>Both are http(s) URLs for the same place, ignoring letter case, queries and trailing slashes.</summary>
    public static bool UrlRootsMatch(string? left, string? right) =>
        CanonicalHttpPath(left) is { } leftPath && leftPath.Equals(CanonicalHttpPath(right), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The backend names an entry by a root and a relative path, by an absolute URL, or by both, in which case they must agree.
    /// </summary>
    public static bool TryResolveBootstrapEntryUrl(
        string? cdnBaseUrl, string? relativePath, string? fallbackAbsoluteUrl, bool ensureTrailingSlash, out string resolvedUrl)
    {
        resolvedUrl = "";
        if (string.IsNullOrWhiteSpace(cdnBaseUrl) && string.IsNullOrWhiteSpace(relativePath))
        {
            if (!IsHttpUrlWithoutQuery(fallbackAbsoluteUrl)) return false;

            resolvedUrl = ensureTrailingSlash && !fallbackAbsoluteUrl.EndsWith('/') ? $"{fallbackAbsoluteUrl}/" : fallbackAbsoluteUrl;
            return true;
        }

        if (!TryCombineRootAndRelativePath(cdnBaseUrl, relativePath, out var combined, ensureTrailingSlash: ensureTrailingSlash))
            return false;

        var fallbackAgrees = string.IsNullOrWhiteSpace(fallbackAbsoluteUrl)
            || (IsHttpUrlWithoutQuery(fallbackAbsoluteUrl) && UrlRootsMatch(fallbackAbsoluteUrl, combined));
        if (fallbackAgrees) resolvedUrl = combined;
        return fallbackAgrees;
    }

    private static Uri? ParseHttpUrl(string? value) =>
        value == value?.Trim()
        && RuntimeUrlUtility.TryParseAbsoluteUri(value, out var uri)
        && uri is { Scheme: "http" or "https", Host: not "", UserInfo: "", Fragment: "" }
            ? uri
            : null;

    private static bool IsHttpUrlWithoutQuery([NotNullWhen(true)] string? value) => ParseHttpUrl(value) is { Query: "" };

    private static string? CanonicalHttpPath(string? value) => ParseHttpUrl(value)?.GetLeftPart(UriPartial.Path).TrimEnd('/');
}
