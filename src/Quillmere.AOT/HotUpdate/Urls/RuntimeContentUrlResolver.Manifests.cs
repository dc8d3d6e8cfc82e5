using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.HotUpdate;

public static partial class RuntimeContentUrlResolver
{
    private static readonly string[] ResourceFileTypes =
        [ManifestFileTypes.Catalog, ManifestFileTypes.CatalogHash, ManifestFileTypes.Bundle];

    public static string? ResolveManifestFileUrl(HotUpdateManifest manifest, HotUpdateManifestFile? file, string? pageAbsoluteUrl = null)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var location = RuntimeUrlUtility.ResolveManifestFileLocation(file);
        return RuntimeUrlUtility.ResolveUrl(ResolveManifestFileRoot(manifest, file), location, pageAbsoluteUrl);
    }

    /// <summary>The resource root, if there is one, for a resource file that does not rely on its path; else the content root.</summary>
    public static string? ResolveManifestFileRoot(HotUpdateManifest? manifest, HotUpdateManifestFile? file)
    {
        if (manifest is null) return "";

        var reliesOnPath = string.IsNullOrWhiteSpace(file?.url) && !string.IsNullOrWhiteSpace(file?.path);
        return IsResourceFileType(file?.type) && !reliesOnPath && !string.IsNullOrWhiteSpace(manifest.remoteResourceRoot)
            ? manifest.remoteResourceRoot
            : manifest.cdnBaseUrl;
    }

    public static bool IsResourceFileType(string? fileType) => ResourceFileTypes.Contains(fileType, StringComparer.OrdinalIgnoreCase);

    public static bool IsCatalogJsonFile([NotNullWhen(true)] HotUpdateManifestFile? file) =>
        file is not null
        && file.IsOfType(ManifestFileTypes.Catalog)
        && RuntimeUrlUtility.ResolveManifestFileLocation(file) is { } location
        && location.Split('?', '#')[0].EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>A domain-free manifest names no roots, so that the same bytes can be served from anywhere.</summary>
    public static bool IsDomainFreeManifest([NotNullWhen(true)] HotUpdateManifest? manifest) =>
        manifest is not null && string.IsNullOrWhiteSpace(manifest.cdnBaseUrl) && string.IsNullOrWhiteSpace(manifest.remoteResourceRoot);

    /// <summary>
    /// Ties a manifest to the place it came from. Declared roots must match that place; a domain-free manifest is given its roots and
    /// allowed hosts. On failure the manifest is unchanged.
    /// </summary>
    public static bool TryBindRuntimeRoots(HotUpdateManifest? manifest, string? manifestUrl, string? resourcesBase, out string error)
    {
        var contentRoot = ResolveManifestBaseUrl(manifestUrl);
        var resourceRoot = NormalizeRootUrl(resourcesBase);
        error = FindBindingError(manifest, contentRoot, resourceRoot) ?? "";
        if (error is not "") return false;

        if (IsDomainFreeManifest(manifest))
        {
            manifest.allowedDomains = [.. ExtractDistinctHosts(contentRoot, resourceRoot)];
            manifest.cdnBaseUrl = contentRoot;
            manifest.remoteResourceRoot = resourceRoot;
        }

        return true;
    }

    private static string? FindBindingError(HotUpdateManifest? manifest, string contentRoot, string resourceRoot)
    {
        if (manifest is null) return "manifest_null";
        if (contentRoot is "") return "manifest_url_invalid";
        if (resourceRoot is "") return "resources_base_invalid";
        if (IsDomainFreeManifest(manifest)) return FindDomainFreeError(manifest);

        var rootsMatch = UrlRootsMatch(manifest.cdnBaseUrl, contentRoot) && UrlRootsMatch(manifest.remoteResourceRoot, resourceRoot);
        return rootsMatch ? null : "legacy_manifest_root_mismatch";
    }

    private static string? FindDomainFreeError(HotUpdateManifest manifest)
    {
        if (manifest.allowedDomains?.All(string.IsNullOrWhiteSpace) == false)
            return "domain_free_manifest_must_not_declare_allowed_domains";
        if (manifest.files is null or []) return "domain_free_manifest_files_missing";
        return manifest.ListedFiles().All(HasSafeRelativeLocation) ? null : "domain_free_manifest_unsafe_relative_path";
    }

    private static bool HasSafeRelativeLocation(HotUpdateManifestFile file)
    {
        var location = IsResourceFileType(file.type) ? file.url : RuntimeUrlUtility.ResolveManifestFileLocation(file);
        return TryNormalizeSafeRelativePath(location, out _, out _, IsCatalogJsonFile(file), file.sha256);
    }

    private static IEnumerable<string> ExtractDistinctHosts(params string[] roots) =>
        roots.Select(ParseHttpUrl).OfType<Uri>().Select(root => root.Host).Distinct(StringComparer.OrdinalIgnoreCase);
}
