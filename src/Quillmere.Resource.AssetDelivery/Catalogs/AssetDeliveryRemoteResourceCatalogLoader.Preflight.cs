using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryRemoteResourceCatalogLoader
{
    /// <summary>What the loader, the planner and the scheduler each say of a manifest whose preflight finds nothing.</summary>
    internal const string NoCatalogEntry = "runtime manifest has no required Addressables catalog entry";

    private const string CatalogSha256QueryKey = "qm_catalog_sha256";

    private static readonly HashSet<string> CanonicalAssetDeliveryGroups =
    [
        "aot_boot", "hotupdate_code", "hotupdate_config", "remote_shared_visual", "remote_merge", "remote_home", "remote_progress",
        "remote_story", "remote_character", "remote_decor_misc", "remote_audio", "remote_gameplay", "remote_decor",
    ];

    /// <summary>The address of the hosting page, which only a browser build has.</summary>
    public static string? GetWebGlPageAbsoluteUrl() => null;

    /// <summary>Checks the manifest's catalog entries without touching the network. Gives one entry per URL, ordered by URL.</summary>
    /// <exception cref="InvalidOperationException">The manifest or one of its catalog entries cannot be trusted.</exception>
    public static IReadOnlyList<CatalogPreflightEntry> PreflightCatalogs(HotUpdateManifest manifest, string? pageAbsoluteUrl = null)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var files = manifest.ListedFiles().Where(RuntimeContentUrlResolver.IsCatalogJsonFile).ToList();
        if (files is []) return [];

        ManifestTrust.ValidateManifestTrustTuple(manifest);
        var byUrl = files.ConvertAll(file => PreflightCatalogEntry(manifest, file, pageAbsoluteUrl))
            .GroupBy(entry => entry.Url, StringComparer.OrdinalIgnoreCase)
            .ToList();
        foreach (var sameUrl in byUrl)
            RequireSameMetadata(sameUrl);
        return [.. byUrl.Select(sameUrl => sameUrl.First()).OrderBy(entry => entry.Url, StringComparer.OrdinalIgnoreCase)];
    }

    /// <summary>The URLs of <see cref="PreflightCatalogs"/>.</summary>
    public static IReadOnlyList<string> ResolveCatalogUrls(HotUpdateManifest manifest, string? pageAbsoluteUrl = null) =>
        [.. PreflightCatalogs(manifest, pageAbsoluteUrl).Select(catalog => catalog.Url)];

    /// <summary>The URL of any manifest file, once it has passed the same rules as a catalog's.</summary>
    /// <exception cref="InvalidOperationException">The manifest or the file cannot be trusted.</exception>
    public static string PreflightRequiredManifestFileUrl(HotUpdateManifest manifest, HotUpdateManifestFile file, string? pageAbsoluteUrl)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(file);
        ManifestTrust.ValidateManifestTrustTuple(manifest);

        var id = file.ResolveEntryId();
        var check = new EntryChecks("required file", id);
        check.RequireNonEmpty(RuntimeUrlUtility.ResolveManifestFileLocation(file), "URL");
        check.RequirePositive(file.sizeBytes, "sizeBytes");
        check.RequireTrustedSha256(file.sha256);
        check.RequireNoForbiddenRuntimeTokens(file);

        var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file, pageAbsoluteUrl);
        ManifestTrust.RequireTrustedRequiredFileUrl(manifest, url, id);
        return url;
    }

    internal static bool IsEditorSimulationManifest([NotNullWhen(true)] HotUpdateManifest? manifest) =>
        manifest is { manifestVersion: "editor-simulation" } && "Editor".Equals(manifest.platform, StringComparison.OrdinalIgnoreCase);

    private static CatalogPreflightEntry PreflightCatalogEntry(HotUpdateManifest manifest, HotUpdateManifestFile file, string? pageUrl)
    {
        var id = file.ResolveEntryId();
        var check = EntryChecks.ForCatalog(id);
        check.RequireNonEmpty(file.id, "id");
        if (!file.required) throw EntryChecks.Failure($"Catalog manifest entry must be required: {id}");
        check.RequirePositive(file.sizeBytes, "sizeBytes");
        check.RequireTrustedSha256(file.sha256);
        var resourceVersion = RequireCatalogVersionMatchesManifest(manifest, file, id);
        RequireCanonicalAssetDeliveryGroup(file.addressablesGroup, id);
        check.RequireNoForbiddenRuntimeTokens(file);

        var url = AddCatalogSha256Query(RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file, pageUrl)!, file.sha256!);
        var uri = ManifestTrust.RequireTrustedCatalogUrl(manifest, url, id);
        return new(id, file, url, uri.Host, resourceVersion);
    }

    private static string RequireCatalogVersionMatchesManifest(HotUpdateManifest manifest, HotUpdateManifestFile file, string id)
    {
        var version = string.IsNullOrWhiteSpace(file.resourceVersion) ? file.version : file.resourceVersion;
        EntryChecks.ForCatalog(id).RequireNonEmpty(version, "resourceVersion");
        if (version == manifest.resourceVersion) return version;

        throw EntryChecks.Failure(
            "catalog resourceVersion does not match runtime manifest resourceVersion: "
            + $"{id} catalog={version} manifest={manifest.resourceVersion}");
    }

    private static void RequireCanonicalAssetDeliveryGroup(string? group, string id)
    {
        EntryChecks.ForCatalog(id).RequireNonEmpty(group, "addressablesGroup");
        var isCanonical = CanonicalAssetDeliveryGroups.Contains(group)
            || group.StartsWith("remote_decor_", StringComparison.Ordinal)
            || group.StartsWith("remote_event_", StringComparison.Ordinal);
        if (!isCanonical) throw EntryChecks.Failure($"catalog addressablesGroup is not canonical: {id} group={group}");
    }

    // With the digest in the URL, no cache on the way can answer with another release's catalog.
    private static string AddCatalogSha256Query(string url, string sha256)
    {
        if (RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) && uri.IsFile) return url;

        var address = url.Split('#')[0];
        return address.Contains($"{CatalogSha256QueryKey}=", StringComparison.OrdinalIgnoreCase)
            ? url
            : url.Insert(address.Length, $"{(address.Contains('?') ? '&' : '?')}{CatalogSha256QueryKey}={sha256.ToLowerInvariant()}");
    }

    /// <summary>Entries that share a URL must describe one catalog; the first of them then stands for all.</summary>
    private static void RequireSameMetadata(IEnumerable<CatalogPreflightEntry> sameUrl)
    {
        var first = sameUrl.First();
        if (sameUrl.FirstOrDefault(entry => !CatalogEntriesMatch(first, entry)) is { } other)
            throw EntryChecks.Failure($"duplicate catalog URL has conflicting manifest metadata: {other.EntryId} url={other.Url}");
    }

    // Every entry that gets this far is required and has the manifest's resource version.
    private static bool CatalogEntriesMatch(CatalogPreflightEntry left, CatalogPreflightEntry right) =>
        left.File.sizeBytes == right.File.sizeBytes
        && HashUtility.DigestsMatch(left.File.sha256, right.File.sha256)
        && left.File.addressablesGroup == right.File.addressablesGroup;
}
