using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;

namespace Quillmere.AOT.Content;

/// <summary>Decides whether a downloaded manifest is the one the server selected, and names files only where the server said.</summary>
internal static class SelectedContent
{
    public static bool MatchesTarget(RuntimeCompatibilitySetUpdateRequest request, HotUpdateManifest manifest) =>
        ContentVersions.Of(request) == ContentVersions.Of(manifest)
        && !string.IsNullOrWhiteSpace(manifest.manifestId)
        && manifest.RequiredFiles().Any();

    /// <summary>Also binds the roots of a domain-free manifest, in place.</summary>
    public static bool MatchesRuntimeContentEntry(RuntimeCompatibilitySetUpdateRequest request, HotUpdateManifest manifest)
    {
        if (!RuntimeContentUrlResolver.IsAbsoluteHttpUrl(request.ResourcesBase) || manifest.files is null) return false;

        var manifestBase = HttpUrl.FolderOf(request.ManifestUrl);
        return RuntimeContentUrlResolver.IsDomainFreeManifest(manifest)
            ? RuntimeContentUrlResolver.TryBindRuntimeRoots(manifest, request.ManifestUrl, request.ResourcesBase, out _)
              && manifest.ListedFiles().All(LiesInTheRootOfItsType)
            : HttpUrl.RootsMatch(manifest.cdnBaseUrl, manifestBase)
              && HttpUrl.RootsMatch(manifest.remoteResourceRoot, request.ResourcesBase)
              && manifest.ListedFiles().All(LiesInEitherRoot);

        bool LiesInTheRootOfItsType(HotUpdateManifestFile file) =>
            LiesIn(RuntimeContentUrlResolver.IsResourceFileType(file.type) ? request.ResourcesBase : manifestBase, file);

        bool LiesInEitherRoot(HotUpdateManifestFile file) =>
            !IsProtocolRelative(file) && (LiesIn(manifestBase, file) || LiesIn(request.ResourcesBase, file));

        bool LiesIn(string root, HotUpdateManifestFile file) =>
            HttpUrl.IsWithin(RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file, request.ManifestUrl), root);
    }

    private static bool IsProtocolRelative(HotUpdateManifestFile file) =>
        RuntimeUrlUtility.ResolveManifestFileLocation(file) is { } location
        && RuntimeUrlUtility.NormalizeLocation(location) is ['/', '/', ..];
}
