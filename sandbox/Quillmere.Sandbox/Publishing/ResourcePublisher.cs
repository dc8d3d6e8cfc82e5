using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework.Assets;
using Quillmere.Sandbox.Content;

namespace Quillmere.Sandbox.Publishing;

/// <summary>Writes the bundles of a release and their catalog.</summary>
internal sealed class ResourcePublisher(Site site, ReleaseOptions options)
{
    private const string CatalogGroup = "aot_boot";

    private static readonly AssetDeliveryRequiredSetRequest[] RequiredSets =
        [AssetDeliveryRequiredSetRequest.P1HomeEntry(), AssetDeliveryRequiredSetRequest.P1MergeEntry()];

    public IReadOnlyList<ListedFile> Publish()
    {
        var filler = Enumerable.Range(1, options.FillerBundles).Select(number => Filler.Bundle(number, options.FillerBundleSize));
        ContentBundle[] bundles = [.. options.Bundles(options.Version), .. filler];
        var written = bundles.Select(WriteBundle).ToArray();
        return [.. WriteCatalog(Catalog(bundles.Zip(written))), .. written];
    }

    // The digest is part of the name, so a URL never serves two contents and can be cached for ever.
    private ListedFile WriteBundle(ContentBundle bundle)
    {
        var writer = new BundleWriter();
        foreach (var asset in bundle.Assets) asset.AddTo(writer);

        using var draft = new DraftFile(site.Folder);
        writer.WriteTo(draft.Stream);
        draft.Stream.Position = 0;
        var (size, sha256) = (draft.Stream.Length, HashUtility.ComputeSha256(draft.Stream));
        var path = $"{ReleasePaths.Resources}/bundles/{bundle.Name}-{sha256[..16]}.bundle";
        draft.MoveTo(site.FileOf(path));

        var file = new PublishedFile($"bundle.{bundle.Name}", ManifestFileTypes.Bundle, path, size, sha256) { IsPacked = bundle.IsPacked };
        var listed = List(file, bundle.Group);
        listed.Entry.labels = [.. bundle.Labels];
        listed.Entry.requiredSetIds = [.. RequiredSets.Where(set => Names(set, bundle)).Select(set => set.RequiredSetId)];
        return listed;
    }

    private static bool Names(AssetDeliveryRequiredSetRequest set, ContentBundle bundle) =>
        set.KeysOrLabels.Intersect([.. bundle.Labels, .. bundle.Assets.Select(asset => asset.Key)]).Any();

    private static byte[] Catalog(IEnumerable<(ContentBundle, ListedFile)> bundles)
    {
        var catalog = new CatalogWriter();
        foreach (var (bundle, (file, entry)) in bundles)
        {
            catalog.AddBundle(bundle.Name, entry.url!, new BundleDigest(file.SizeBytes, file.Sha256), bundle.Labels, bundle.Dependencies);
            foreach (var asset in bundle.Assets) catalog.AddAsset(asset.Path, bundle.Name, [asset.Key]);
        }

        return catalog.ToArray();
    }

    private IReadOnlyList<ListedFile> WriteCatalog(byte[] json)
    {
        var name = $"{ReleasePaths.Resources}/catalog-{options.Version}";
        var catalog = List(site.Put("catalog", ManifestFileTypes.Catalog, $"{name}.json", json), CatalogGroup);
        var hash = site.Put("catalog-hash", ManifestFileTypes.CatalogHash, $"{name}.hash", CatalogWriter.HashFileOf(json));

        // The resource layer adds this query to a URL that lacks it, and would then miss the copy that is already cached.
        catalog.Entry.url += $"?qm_catalog_sha256={catalog.File.Sha256}";
        catalog.Entry.resourceVersion = $"{options.Version}";
        return [catalog, List(hash, CatalogGroup)];
    }

    private static ListedFile List(PublishedFile file, string group) => ListedFile.Under(ReleasePaths.Resources, file, group);
}
