using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Resource;

/// <summary>
/// Whether a manifest, and a URL that it names, can be trusted for resources. Stricter than the runtime loader's preflight of code:
/// only a last-known-good copy may name local files, whatever the data mode.
/// </summary>
internal static class ManifestTrust
{
    private static readonly UrlWording CatalogWording = new("catalog", "file catalog", EntryChecks.Failure);

    private static readonly UrlWording RequiredFileWording =
        new("required file", "file", detail => new($"Addressables required file preflight failed: {detail}"));

    public static void ValidateManifestTrustTuple(HotUpdateManifest manifest)
    {
        var check = new EntryChecks("runtime manifest", "manifest");
        check.RequireNonEmpty(manifest.schemaVersion, "schemaVersion");
        check.RequireNonEmpty(manifest.manifestId, "id");
        check.RequireNonEmpty(manifest.manifestVersion, "version");
        check.RequireNonEmpty(manifest.platform, "platform");
        check.RequireNonEmpty(manifest.host, "host");
        check.RequireNonEmpty(manifest.channel, "channel");
        check.RequireNonEmpty(manifest.clientVersion, "clientVersion");
        check.RequireNonEmpty(manifest.hotUpdateVersion, "hotUpdateVersion");
        check.RequireNonEmpty(manifest.resourceVersion, "resourceVersion");
        check.RequireNonEmpty(manifest.dataMode, "dataMode");
        check.RequireTrustedSha256(manifest.runtimeManifestSha256);

        if (manifest.allowedDomains is not { } domains || domains.All(string.IsNullOrWhiteSpace))
            throw EntryChecks.Failure("runtime manifest has no domain allowlist.");
        foreach (var domain in domains) check.RequireNoForbiddenRuntimeToken(domain, "allowedDomains");

        check.RequireNoForbiddenRuntimeToken(manifest.manifestId, "id");
        check.RequireNoForbiddenRuntimeToken(manifest.platform, "platform");
        check.RequireNoForbiddenRuntimeToken(manifest.host, "host");
        check.RequireNoForbiddenRuntimeToken(manifest.channel, "channel");
        check.RequireNoForbiddenRuntimeToken(manifest.dataMode, "dataMode");
        check.RequireNoForbiddenRuntimeToken(manifest.cdnBaseUrl, "cdnBaseUrl");
        check.RequireNoForbiddenRuntimeToken(manifest.remoteResourceRoot, "remoteResourceRoot");
    }

    public static Uri RequireTrustedCatalogUrl(HotUpdateManifest manifest, [NotNull] string? url, string entryId) =>
        RequireTrustedUrl(manifest, url, entryId, CatalogWording);

    public static Uri RequireTrustedRequiredFileUrl(HotUpdateManifest manifest, [NotNull] string? url, string entryId) =>
        RequireTrustedUrl(manifest, url, entryId, RequiredFileWording);

    private static Uri RequireTrustedUrl(HotUpdateManifest manifest, [NotNull] string? url, string entryId, UrlWording wording)
    {
        var (subject, localSubject, failure) = wording;
        var check = new EntryChecks(subject, entryId);
        check.RequireNonEmpty(url, "resolved URL");
        check.RequireNoForbiddenRuntimeToken(url, "resolved URL");
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
            throw failure($"{subject} URL must resolve to absolute http/https or trusted local LKG file URL: {entryId} url={url}");

        if (uri.IsFile)
        {
            return manifest.isLastKnownGoodLocalCache && EntryChecks.IsTrustedSha256(manifest.sourceCompatibleSetFingerprint)
                ? uri
                : throw failure($"{localSubject} URL is only allowed for trusted local LKG cache: {entryId} url={url}");
        }

        if (manifest.allowedSchemes is [_, ..] && !RuntimeUrlPreflightPolicy.IsAllowedByAnyScheme(uri, manifest.allowedSchemes))
            throw failure($"{subject} URL scheme is not allowed by host profile: {entryId} scheme={uri.Scheme}");
        if (RuntimeUrlPreflightPolicy.IsStrictReleaseManifest(manifest) && RuntimeUrlPreflightPolicy.IsLocalOrPrivateHttpUrl(uri))
            throw failure($"release/prod {subject} URL must not use local or private host: {entryId} host={uri.Host}");
        if (!(manifest.allowedDomains ?? []).Any(entry => RuntimeUrlPreflightPolicy.IsHostAllowed(uri, entry)))
            throw failure($"{subject} URL host is not declared in the host/domain allowlist: {entryId} host={uri.Host}");
        return uri;
    }

    private sealed record UrlWording(string Subject, string LocalSubject, Func<string, InvalidOperationException> Failure);
}
