using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.HotUpdate;

/// <summary>
/// Joins file locations to their root and, in a browser, to the page's origin. It only joins text: nothing is decoded, encoded or
/// checked, so a result is no more trusted than its parts.
/// </summary>
public static class RuntimeUrlUtility
{
    private static readonly string[] AbsolutePrefixes = ["http://", "https://", "file://"];

    /// <summary>Where a file of the manifest is fetched from: its location joined to its root.</summary>
    public static string? ResolveManifestFileUrl(HotUpdateManifest manifest, HotUpdateManifestFile? file, string? pageAbsoluteUrl = null) =>
        RuntimeContentUrlResolver.ResolveManifestFileUrl(manifest, file, pageAbsoluteUrl);

    /// <summary>The file's url, else its logical path, else its path.</summary>
    public static string? ResolveManifestFileLocation(HotUpdateManifestFile? file) => file switch
    {
        null => null,
        _ when !string.IsNullOrWhiteSpace(file.url) => file.url,
        _ when !string.IsNullOrWhiteSpace(file.logicalPath) => file.logicalPath,
        _ => file.path,
    };

    /// <summary>An absolute or rooted location stands as it is; a relative one is joined to the base, trailing slashes dropped.</summary>
    [return: NotNullIfNotNull(nameof(url))]
    public static string? ResolveUrl(string? baseUrl, string? url, string? pageAbsoluteUrl = null)
    {
        if (string.IsNullOrWhiteSpace(url)) return url;

        url = NormalizeLocation(url);
        var isRelative = !IsAbsoluteUrl(url) && !url.StartsWith('/') && !IsWindowsRootedPath(url);
        if (isRelative && !string.IsNullOrWhiteSpace(baseUrl)) url = $"{NormalizeLocation(baseUrl).TrimEnd('/')}/{url}";
        return ResolvePageOriginRelativeUrl(url, pageAbsoluteUrl);
    }

    /// <summary>Gives a protocol-relative or web-root-relative location the scheme or origin of the page, when there is one.</summary>
    [return: NotNullIfNotNull(nameof(url))]
    public static string? ResolvePageOriginRelativeUrl(string? url, string? pageAbsoluteUrl)
    {
        if (string.IsNullOrWhiteSpace(url)) return url;

        url = NormalizeLocation(url);
        if (!TryParseAbsoluteUri(pageAbsoluteUrl, out var page)) return url;

        return url switch
        {
            ['/', '/', ..] => $"{page.Scheme}:{url}",
            ['/', ..] when page.Host.Length > 0 => $"{page.Scheme}://{page.Authority}{url}",
            _ => url,
        };
    }

    /// <summary>Parses text that spells out its scheme. The base library alone would also take a rooted path for a file URI.</summary>
    internal static bool TryParseAbsoluteUri([NotNullWhen(true)] string? text, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        try
        {
            if (Uri.TryCreate(text, UriKind.Absolute, out var parsed) && SpellsOutScheme(text, parsed)) uri = parsed;
        }
        catch (IndexOutOfRangeException)
        {
            // Uri.TryCreate fails this way on a file host made only of text-direction marks, such as "//\u200e".
        }

        return uri is not null;
    }

    /// <summary>The path that a file URI or a plain path names. A URI of any other scheme names none.</summary>
    internal static bool TryResolveLocalPath(string? pathOrUri, out string path)
    {
        path = TryParseAbsoluteUri(pathOrUri, out var uri) ? (uri.IsFile ? uri.LocalPath : "") : pathOrUri ?? "";
        return !string.IsNullOrWhiteSpace(path);
    }

    /// <summary>Trims, and turns every backslash into a slash.</summary>
    internal static string NormalizeLocation(string url) => url.Trim().Replace('\\', '/');

    /// <summary>Of a normalised location: it starts like "C:/".</summary>
    internal static bool IsWindowsRootedPath(string url) => url is [var drive, ':', '/', ..] && char.IsLetter(drive);

    private static bool SpellsOutScheme(string text, Uri uri) =>
        text.AsSpan().TrimStart().StartsWith($"{uri.Scheme}:", StringComparison.OrdinalIgnoreCase);

    private static bool IsAbsoluteUrl(string url) =>
        AbsolutePrefixes.Any(prefix => url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
}
