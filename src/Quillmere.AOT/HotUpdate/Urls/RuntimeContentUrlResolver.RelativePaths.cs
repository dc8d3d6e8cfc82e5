using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.HotUpdate;

public static partial class RuntimeContentUrlResolver
{
    private const string CatalogSha256QueryKey = "qm_catalog_sha256=";

    // A server may decode these into a dot, a separator or the end of the name.
    private static readonly string[] ForbiddenEscapes = ["%2e", "%2f", "%5c", "%00"];

    /// <summary>
    /// Accepts only a path that stays below whatever root it is joined to. The one query it may carry, where allowed, is a catalog's
    /// digest, which comes back in lower case with its "?".
    /// </summary>
    public static bool TryNormalizeSafeRelativePath(
        [NotNullWhen(true)] string? relativePath,
        out string normalizedPath,
        out string normalizedQuery,
        bool allowCatalogSha256Query = false,
        string? expectedCatalogSha256 = null)
    {
        normalizedPath = normalizedQuery = "";
        if (!IsCleanText(relativePath)) return false;

        var (path, query) = relativePath.Split('?', 2) is [var before, var after] ? (before, after) : (relativePath, "");
        var queryIsAcceptable = query is "" || (allowCatalogSha256Query && IsCatalogSha256Query(query, expectedCatalogSha256));
        if (!queryIsAcceptable || !OnlyDescends(path)) return false;

        normalizedPath = path;
        normalizedQuery = query is "" ? "" : $"?{query.ToLowerInvariant()}";
        return true;
    }

    public static bool TryCombineRootAndRelativePath(
        string? rootUrl,
        string? relativePath,
        out string combinedUrl,
        bool allowCatalogSha256Query = false,
        string? expectedCatalogSha256 = null,
        bool ensureTrailingSlash = false)
    {
        combinedUrl = "";
        if (ensureTrailingSlash) relativePath = relativePath?.TrimEnd('/');
        if (!TryNormalizeRootUrl(rootUrl, out var root)) return false;
        if (!TryNormalizeSafeRelativePath(relativePath, out var path, out var query, allowCatalogSha256Query, expectedCatalogSha256))
            return false;

        var combined = $"{root}/{path}{(ensureTrailingSlash ? "/" : "")}{query}";
        if (!IsAbsoluteHttpUrl(combined) || !IsUrlWithinRoot(combined, root)) return false;

        combinedUrl = combined;
        return true;
    }

    private static bool IsCleanText([NotNullWhen(true)] string? text) =>
        !string.IsNullOrEmpty(text)
        && text == text.Trim()
        && !text.Any(character => char.IsControl(character) || character is '\\' or '#')
        && !RuntimeUrlPreflightPolicy.ContainsForbiddenToken(text, out _)
        && !RuntimeUrlPreflightPolicy.TryFindProfileToken(text, out _);

    private static bool OnlyDescends(string path) =>
        !path.Contains(':')
        && !ForbiddenEscapes.Any(escape => path.Contains(escape, StringComparison.OrdinalIgnoreCase))
        && !path.Split('/').Any(segment => segment is "" or "." or "..");

    private static bool IsCatalogSha256Query(string query, string? expectedSha256)
    {
        if (!query.StartsWith(CatalogSha256QueryKey, StringComparison.Ordinal)) return false;

        var digest = query[CatalogSha256QueryKey.Length..];
        return HashUtility.IsSha256(digest)
            && (string.IsNullOrWhiteSpace(expectedSha256) || HashUtility.DigestsMatch(digest, expectedSha256));
    }
}
