using System.Text;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Sandbox.Publishing;

/// <summary>Writes the catalog of a release.</summary>
internal sealed class ResourcePublisher(Site site, ReleaseOptions options)
{
    private const string CatalogGroup = "aot_boot";

    public IReadOnlyList<ListedFile> Publish() => WriteCatalog("""{"m_InternalIdPrefixes":[],"m_InternalIds":[]}"""u8.ToArray());

    private IReadOnlyList<ListedFile> WriteCatalog(byte[] json)
    {
        var name = $"{ReleasePaths.Resources}/catalog-{options.Version}";
        var catalog = List(site.Put("catalog", ManifestFileTypes.Catalog, $"{name}.json", json), CatalogGroup);
        var hash = List(site.Put("catalog-hash", ManifestFileTypes.CatalogHash, $"{name}.hash", Encoding.UTF8.GetBytes(catalog.File.Sha256)), CatalogGroup);

        // The resource layer adds this query to a URL that lacks it, and would then miss the copy that is already cached.
        catalog.Entry.url += $"?qm_catalog_sha256={catalog.File.Sha256}";
        catalog.Entry.resourceVersion = $"{options.Version}";
        return [catalog, hash];
    }

    private static ListedFile List(PublishedFile file, string group) => ListedFile.Under(ReleasePaths.Resources, file, group);
}
