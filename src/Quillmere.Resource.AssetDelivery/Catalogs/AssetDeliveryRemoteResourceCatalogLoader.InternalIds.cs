/*
 * Decides whether an internal id from a catalog may be used, and in which form.
 * ResolveInternalIdWithinExactContentRoot tries HTTP URLs, then known local prefixes, then rooted
 * paths, and takes what is left as relative to the content root. The order matters: an allowed
 * local root such as /data/app must be recognised before other ids starting with a slash are
 * rejected.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryRemoteResourceCatalogLoader
{
    private static readonly string[] ExplicitLocalPrefixes = ["Assets/", "Packages/", .. AssetPaths.Placeholders];

    /// <summary>A local id comes back as it is, a remote one as an absolute URL within the content root. Any other fails.</summary>
    [return: NotNullIfNotNull(nameof(internalId))]
    internal static string? ResolveInternalIdWithinExactContentRoot(
        string? internalId, string resourcesBase, IReadOnlyCollection<string> allowedLocalRoots)
    {
        if (string.IsNullOrWhiteSpace(internalId)) return internalId;

        var id = RuntimeUrlUtility.NormalizeLocation(internalId);
        // Without the trailing slash, /data/app/ and /data/app work as the same root.
        var roots = allowedLocalRoots.Where(root => !string.IsNullOrWhiteSpace(root))
            .Select(root => RuntimeUrlUtility.NormalizeLocation(root).TrimEnd('/'));
        if (RuntimeUrlUtility.TryParseAbsoluteUri(id, out var uri) && IsHttp(uri))
        {
            // An HTTP root among the allowed ones is tried first and leaves the normalised id as
            // it is. Under the content root the parsed URL is returned instead.
            if (roots.Any(root => IsHttpUrlWithinRoot(uri, root))) return id;
            return IsHttpUrlWithinRoot(uri, resourcesBase) ? uri.AbsoluteUri : throw OutsideContentRoot(id);
        }

        // Several prefixes can match, and one that the rest stays inside is enough. An id that
        // matches but climbs out fails here and is not tried as a relative one.
        if (LocalPrefixesOf(id, roots) is [_, ..] prefixes)
            return prefixes.Any(prefix => StaysInsideFolder(id[prefix.Length..])) ? id : throw OutsideContentRoot(id);

        if (id.StartsWith('/') || RuntimeUrlUtility.IsWindowsRootedPath(id))
            throw new InvalidOperationException($"Addressables internal id is not an absolute exact-content URL: {id}");

        // An id that parsed as an absolute URI of another scheme, such as file, is refused.
        return uri is null ? ResolveRelativeId(id, resourcesBase) : throw OutsideContentRoot(id);
    }

    /// <summary>
    /// A root must be followed by a slash or the end: /data/app takes /data/app/x but not
    /// /data/apple. The fixed prefixes are case-sensitive, the roots are not.
    /// </summary>
    private static string[] LocalPrefixesOf(string id, IEnumerable<string> roots) =>
    [
        .. ExplicitLocalPrefixes.Where(prefix => id.StartsWith(prefix, StringComparison.Ordinal)),
        .. roots.Where(root => id.StartsWith(root, StringComparison.OrdinalIgnoreCase) && id.AsSpan(root.Length) is [] or ['/', ..]),
    ];

    // The id may be opened as a path or as a URI, which disagree about escapes. Each segment counts at the shallower of its readings.
    private static bool StaysInsideFolder(string relativePath)
    {
        // Depth below the folder, which must not drop under zero at any segment: a/../b goes 1, 0,
        // 1 and passes, a/../../b reaches -1 and fails. An escaped slash does not add depth, so
        // a%2Fb/../.. goes 1, 0, -1 and fails too.
        var depth = 0;
        foreach (var segment in relativePath.Split('/'))
        {
            var names = Uri.UnescapeDataString(segment).Split('/', '\\', '?', '#');
            if (names.Contains("..")) depth -= names.Count(name => name is "..");
            else if (names[0] is not ("" or ".")) depth++;

            if (depth < 0) return false;
        }

        return true;
    }

    /// <summary>
    /// The trailing slash keeps the last folder: a base ending in /v1 would otherwise turn a.bundle
    /// into /a.bundle instead of /v1/a.bundle. The root check then rejects ids that climb out with
    /// "..".
    /// </summary>
    private static string ResolveRelativeId(string id, string resourcesBase) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(EnsureTrailingSlash(resourcesBase), out var folder)
        && Uri.TryCreate(folder, id, out var resolved)
        && IsHttpUrlWithinRoot(resolved, resourcesBase)
            ? resolved.AbsoluteUri
            : throw new InvalidOperationException($"Addressables relative internal id escapes the exact runtime content root: {id}");

    private static bool IsHttp(Uri uri) => uri.Scheme is "http" or "https";

    /// <summary>
    /// Compares the parsed address, in which dot segments are already resolved, and not the id's
    /// own spelling.
    /// </summary>
    private static bool IsHttpUrlWithinRoot(Uri uri, string root) =>
        IsHttp(uri) && RuntimeContentUrlResolver.IsUrlWithinRoot(uri.AbsoluteUri, root);

    private static string EnsureTrailingSlash(string root) => root.EndsWith('/') ? root : $"{root}/";

    private static InvalidOperationException OutsideContentRoot(string id) =>
        new($"Addressables internal id is outside the exact runtime content root: {id}");
}
