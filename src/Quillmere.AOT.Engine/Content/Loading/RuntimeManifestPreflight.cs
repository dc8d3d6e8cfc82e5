using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>
/// Checks, before any file is fetched, that a manifest is complete and that its runtime files come from trusted places. The first
/// failure names the field and the entry. Catalogs and bundles are left to the resource layer.
/// </summary>
internal static class RuntimeManifestPreflight
{
    private const string ManifestEntryId = "manifest";

    /// <summary>A last-known-good copy may name local files, so a manifest from the network must not pass for one.</summary>
    public static void ValidateLocalCacheManifestSource(HotUpdateManifest manifest, string manifestUriOrPath)
    {
        if (!manifest.isLastKnownGoodLocalCache) return;

        if (!ManifestManagedFileCachePolicy.SupportsNextBootOrLastKnownGood(ManifestManagedFileCachePolicy.CurrentMode))
        {
            throw Failure(
                "this platform only supports exact current-boot runtime content and cannot consume a local last-known-good file set.");
        }

        var isGenuine = IsLocalManifestSource(manifestUriOrPath)
            && HashUtility.IsSha256(manifest.sourceCompatibleSetFingerprint)
            && HashUtility.IsSha256(manifest.sourceRuntimeManifestSha256)
            && HttpUrl.IsAbsolute(manifest.sourceRuntimeManifestUrl);
        if (!isGenuine) throw Failure("last-known-good local cache manifest must be loaded from a trusted local file set.");
    }

    /// <summary>Covers optional runtime files too, since the gameplay module may fetch them later.</summary>
    public static void PreflightManifestManagedRuntimeFiles(HotUpdateManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        if (manifest.files is null) throw new InvalidOperationException("HotUpdate manifest files are missing.");

        CheckManifestFields(manifest);
        foreach (var file in manifest.ListedFiles().Where(file => file.IsCode() || file.IsConfiguration()))
        {
            var entryId = file.ResolveEntryId();
            CheckFileFields(file, entryId);
            CheckFileUrl(manifest, RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file), entryId);
        }
    }

    public static InvalidOperationException Failure(string detail) => new($"HotUpdate manifest preflight failed: {detail}");

    private static void CheckManifestFields(HotUpdateManifest manifest)
    {
        RequireNonEmpty(manifest.dataMode, "runtime manifest dataMode", ManifestEntryId);
        RequireNonEmpty(manifest.entryAssembly, "runtime manifest entryAssembly", ManifestEntryId);
        RequireNonEmpty(manifest.entryType, "runtime manifest entryType", ManifestEntryId);

        foreach (var domain in manifest.allowedDomains ?? [])
            RequireNoForbiddenRuntimeToken(domain, "runtime manifest allowedDomains", ManifestEntryId);
        RequireNoForbiddenRuntimeToken(manifest.dataMode, "runtime manifest dataMode", ManifestEntryId);
        RequireNoForbiddenRuntimeToken(manifest.cdnBaseUrl, "runtime manifest cdnBaseUrl", ManifestEntryId);
        RequireNoForbiddenRuntimeToken(manifest.remoteResourceRoot, "runtime manifest remoteResourceRoot", ManifestEntryId);
    }

    private static void CheckFileFields(HotUpdateManifestFile file, string entryId)
    {
        RequireNonEmpty(file.id, "file id", entryId);
        RequireNonEmpty(RuntimeUrlUtility.ResolveManifestFileLocation(file), "file URL", entryId);
        if (!HashUtility.IsSha256(file.sha256)) throw Failure($"file sha256 must be a trusted sha256: {entryId}");
        if (file.sizeBytes <= 0) throw Failure($"file sizeBytes must be greater than zero: {entryId}");

        RequireNoForbiddenRuntimeToken(file.id, "file id", entryId);
        RequireNoForbiddenRuntimeToken(file.logicalPath, "file logicalPath", entryId);
        RequireNoForbiddenRuntimeToken(file.path, "file path", entryId);
        RequireNoForbiddenRuntimeToken(file.url, "file url", entryId);
        RequireNoForbiddenRuntimeToken(file.hash, "file hash", entryId);
        RequireNoForbiddenRuntimeToken(file.version, "file version", entryId);
        RequireNoForbiddenRuntimeToken(file.resourceVersion, "file resourceVersion", entryId);
        RequireNoForbiddenRuntimeToken(file.addressablesGroup, "file addressablesGroup", entryId);
    }

    private static void CheckFileUrl(HotUpdateManifest manifest, string? url, string entryId)
    {
        RequireNoForbiddenRuntimeToken(url, "file resolved URL", entryId);
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
            throw Failure($"file URL must resolve to absolute http/https or local-dev file URL: {entryId} url={url}");

        if (!uri.IsFile) CheckNetworkUrl(manifest, uri, entryId);
        else if (!MayUseLocalFiles(manifest))
            throw Failure($"file URL is only allowed for local-dev dataMode or trusted local LKG cache: {entryId} url={url}");
    }

    // An empty list of schemes allows both; an empty list of hosts allows none.
    private static void CheckNetworkUrl(HotUpdateManifest manifest, Uri uri, string entryId)
    {
        if (manifest.allowedSchemes is [_, ..] && !RuntimeUrlPreflightPolicy.IsAllowedByAnyScheme(uri, manifest.allowedSchemes))
            throw Failure($"file URL scheme is not allowed by host profile: {entryId} scheme={uri.Scheme}");

        if (RuntimeUrlPreflightPolicy.IsStrictReleaseManifest(manifest) && RuntimeUrlPreflightPolicy.IsLocalOrPrivateHttpUrl(uri))
            throw Failure($"release/prod file URL must not use local or private host: {entryId} host={uri.Host}");

        if (!(manifest.allowedDomains ?? []).Any(entry => RuntimeUrlPreflightPolicy.IsHostAllowed(uri, entry)))
            throw Failure($"file URL host is not declared in the host/domain allowlist: {entryId} host={uri.Host}");
    }

    private static void RequireNonEmpty(string? value, string fieldName, string entryId)
    {
        if (string.IsNullOrWhiteSpace(value)) throw Failure($"missing {fieldName}: {entryId}");
    }

    // Stricter than RuntimeUrlPreflightPolicy.TryFindProfileToken: an opening bracket or brace is enough.
    private static void RequireNoForbiddenRuntimeToken(string? value, string fieldName, string entryId)
    {
        if (RuntimeUrlPreflightPolicy.ContainsForbiddenToken(value, out var token))
            throw Failure($"{fieldName} contains forbidden token '{token}': {entryId}");

        if (value.AsSpan().ContainsAny('[', '{')) throw Failure($"{fieldName} contains unresolved profile variable: {entryId}");
    }

    private static bool MayUseLocalFiles(HotUpdateManifest manifest) =>
        manifest.isLastKnownGoodLocalCache
        || (!RuntimeUrlPreflightPolicy.IsStrictReleaseManifest(manifest)
            && RuntimeUrlPreflightPolicy.IsLocalDevelopmentDataMode(manifest.dataMode));

    private static bool IsLocalManifestSource(string location) =>
        RuntimeUrlUtility.TryResolveLocalPath(location, out var path) && File.Exists(path);
}
