using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>
/// Sends a bundle's URL to its copy in the application package for as long as that copy is not known to be broken. The first manifest
/// with a packed bundle holds for the life of the process.
/// </summary>
internal static class PackagedBundleRouting
{
    // Each bundle stands under its URL and under its packaged location.
    private static Dictionary<string, Bundle> mappings = [];
    private static string? manifestHash;

    private static AssetSystem Assets => Engine.Current.Assets;

    public static async Task BindAsync(HotUpdateManifest manifest, IPackagedContentSource? source)
    {
        if (source is null) return;

        await source.InitializeAsync(CancellationToken.None);
        if (manifestHash is not null)
        {
            if (HashUtility.DigestsMatch(manifestHash, manifest.runtimeManifestSha256)) return;
            throw new InvalidOperationException("packaged_bundle_manifest_cannot_change_in_process");
        }

        var packed = MapPackedBundles(manifest, source);
        if (packed.Count == 0) return;
        if (string.IsNullOrWhiteSpace(manifest.runtimeManifestSha256))
            throw new InvalidOperationException("packaged_bundle_manifest_identity_missing");

        PackagedAssetBundleProvider.ReplaceDefaultIn(Assets.Providers);
        (mappings, manifestHash) = (packed, manifest.runtimeManifestSha256);
    }

    public static string Resolve(string approvedInternalId) =>
        mappings.TryGetValue(approvedInternalId, out var bundle)
        && bundle.Source.TryGetLocation(bundle.Sha256, bundle.Size, bundle.Type, out var location)
            ? location
            : approvedInternalId;

    public static bool TryGet(AssetLocation location, [NotNullWhen(true)] out Bundle? bundle) =>
        mappings.TryGetValue(Assets.TransformId(location), out bundle);

    /// <summary>Finds out the broken copies among what the keys need, so that a size asked for afterwards counts them as missing.</summary>
    public static async Task VerifyDependenciesAsync(IEnumerable<string> keys)
    {
        if (mappings.Count == 0) return;

        var located = await Assets.Locate(keys).FinishAndReleaseAsync();
        var packed = new HashSet<Bundle>();
        foreach (var location in AssetLocation.BundlesOf(located.Result ?? []))
        {
            if (TryGet(location, out var bundle)) packed.Add(bundle);
        }

        // Awaited on the main thread, each bundle would cost a frame.
        await Task.Run(async () =>
        {
            foreach (var bundle in packed) await bundle.VerifyAsync();
        });
    }

    private static Dictionary<string, Bundle> MapPackedBundles(HotUpdateManifest manifest, IPackagedContentSource source)
    {
        var map = new Dictionary<string, Bundle>(StringComparer.Ordinal);
        foreach (var file in manifest.ListedFiles().Where(file => file.IsOfType(ManifestFileTypes.Bundle)))
        {
            if (!source.TryGetLocation(file.sha256, file.sizeBytes, file.type, out var location)) continue;

            var bundle = map[location] = new Bundle(file, location, source);
            if (RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file) is not { Length: > 0 } url) continue;
            if (map.TryGetValue(url, out var earlier) && (earlier.Sha256 != bundle.Sha256 || earlier.Size != bundle.Size))
                throw new InvalidOperationException("packaged_bundle_url_identity_conflict");
            map[url] = bundle;
        }

        return map;
    }

    internal sealed class Bundle(HotUpdateManifestFile file, string location, IPackagedContentSource source)
    {
        public string? Sha256 { get; } = file.sha256;
        public string? Type { get; } = file.type;
        public string PackagedLocation { get; } = location;
        public long Size { get; } = file.sizeBytes;
        public IPackagedContentSource Source { get; } = source;

        /// <summary>The source remembers the outcome, and stops offering a broken copy.</summary>
        public Task<bool> VerifyAsync() => Source.VerifyAsync(Sha256, Size, Type, CancellationToken.None);
    }
}
