using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>
/// Keeps whole content sets on the device, so that one which has run can be loaded again without the network. Each set has a slot: a
/// folder with a local manifest and a verified copy of every required file. Bundles are not copied and keep their remote addresses.
/// </summary>
public sealed partial class LastKnownGoodFileSetCache(string? root = null)
{
    private const string FilesFolder = "files";
    private const string ManifestFileName = "manifest.json";
    private const string BadCompatibleSet = "badCompatibleSet";

    private readonly string root = string.IsNullOrWhiteSpace(root) ? DefaultRoot : root;

    internal static string DefaultRoot => Path.Join(Engine.Current.App.DataFolder, "QuillmereLkg");

    /// <summary>
    /// Deletes all but the newest slots. The slots of the two named manifests always stay, and count towards the limit. Never throws.
    /// </summary>
    public void PruneOldSlots(string? keepManifestPath, string? previousManifestPath, int maxRetainedSlots)
    {
        try
        {
            var inUse = new[] { keepManifestPath, previousManifestPath }.Select(SlotFolderOf).OfType<string>()
                .ToHashSet(StringComparer.OrdinalIgnoreCase);
            var limit = Math.Max(1, maxRetainedSlots);
            var retained = 0;
            foreach (var slot in new DirectoryInfo(root).GetDirectories().OrderByDescending(slot => slot.LastWriteTimeUtc))
            {
                if (inUse.Contains(Path.TrimEndingDirectorySeparator(slot.FullName)) || retained < limit) retained++;
                else Delete(slot);
            }
        }
        catch (Exception)
        {
            // There is no root yet, or it cannot be listed: nothing to prune.
        }
    }

    private static void Delete(DirectoryInfo slot)
    {
        try
        {
            slot.Delete(recursive: true);
        }
        catch (Exception)
        {
            // The next promotion tries again.
        }
    }

    // A path that names no folder protects none, and must not stop the others from being pruned.
    private static string? SlotFolderOf(string? manifestPath)
    {
        try
        {
            return RuntimeUrlUtility.TryResolveLocalPath(manifestPath, out var path)
                ? Path.TrimEndingDirectorySeparator(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "")
                : null;
        }
        catch (Exception error) when (IsFileError(error))
        {
            return null;
        }
    }

    private static bool IsFileError(Exception error) =>
        error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static bool HasTrustedOrigin(HotUpdateManifest manifest, string? fingerprint, string? manifestSha256, string? manifestUrl) =>
        HashUtility.IsSha256(fingerprint)
        && HashUtility.IsSha256(manifestSha256)
        && HttpUrl.IsAbsolute(manifest.remoteResourceRoot)
        && HttpUrl.IsWithin(manifestUrl, manifest.cdnBaseUrl);

    private static bool IsBundle(HotUpdateManifestFile file) => file.IsOfType(ManifestFileTypes.Bundle);

    private static bool HasSizeAndDigest(HotUpdateManifestFile file) => file.sizeBytes > 0 && HashUtility.IsSha256(file.sha256);

    private static string? FindRemoteBundleError(HotUpdateManifest manifest, HotUpdateManifestFile bundle)
    {
        if (!HasSizeAndDigest(bundle)) return "badAddressablesBundle";

        var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, bundle, pageAbsoluteUrl: manifest.cdnBaseUrl);
        return HttpUrl.IsWithin(url, manifest.remoteResourceRoot) ? null : "badAddressablesBundleUrl";
    }
}
