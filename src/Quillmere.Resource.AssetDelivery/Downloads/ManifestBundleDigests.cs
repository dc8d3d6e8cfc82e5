using Quillmere.AOT.HotUpdate;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>The size and SHA-256 that the runtime manifest demands of each bundle it lists. They overrule the catalog's.</summary>
internal sealed class ManifestBundleDigests
{
    private readonly Dictionary<string, BundleDigest> digestsByUrl = new(StringComparer.Ordinal);

    public ManifestBundleDigests(HotUpdateManifest manifest)
    {
        foreach (var file in manifest.ListedFiles().Where(file => file.IsOfType(ManifestFileTypes.Bundle)))
        {
            var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file);
            if (file.sizeBytes > 0 && HashUtility.IsSha256(file.sha256) && Canonical(url) is { } key)
                digestsByUrl.TryAdd(key, new BundleDigest(file.sizeBytes, file.sha256));
        }
    }

    /// <summary>Null for a bundle that the manifest does not describe, which is then held to its catalog's word.</summary>
    public BundleDigest? Find(string url) => Canonical(url) is { } key ? digestsByUrl.GetValueOrDefault(key) : null;

    // A manifest and a catalog may spell one URL differently: with a space or "%20", with or without the default port.
    private static string? Canonical(string? url) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri)
            ? uri.GetComponents(UriComponents.HttpRequestUrl, UriFormat.UriEscaped)
            : null;
}
