using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>
/// The lenient tests of http(s) URLs. Unlike their namesakes in <see cref="RuntimeContentUrlResolver"/>, they accept user information,
/// a fragment and surrounding white space.
/// </summary>
internal static class HttpUrl
{
    public static bool IsAbsolute([NotNullWhen(true)] string? value) => Parse(value) is not null;

    public static bool IsWithin(string? value, string? root) => IsAbsolute(value) && RuntimeContentUrlResolver.IsUrlWithinRoot(value, root);

    /// <summary>Both name the same place, ignoring letter case, queries, fragments and trailing slashes.</summary>
    public static bool RootsMatch(string? left, string? right) =>
        Normalize(left) is { } normalized && normalized.Equals(Normalize(right), StringComparison.OrdinalIgnoreCase);

    /// <summary>The folder that holds a document, without a trailing slash, or "" when the text is no http(s) URL.</summary>
    public static string FolderOf(string? value) => Parse(value) is { } uri ? new Uri(uri, ".").AbsoluteUri.TrimEnd('/') : "";

    private static string? Normalize(string? value) => Parse(value)?.GetLeftPart(UriPartial.Path).TrimEnd('/');

    private static Uri? Parse(string? value) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(value, out var uri) && uri.Scheme is "http" or "https" ? uri : null;
}
