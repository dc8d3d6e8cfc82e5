using System.Text;
using System.Text.Json;

namespace Quillmere.Framework.Assets;

/// <summary>Writes a catalog. Needs no running engine.</summary>
public sealed class CatalogWriter
{
    private readonly CatalogDocument document = new(CatalogDocument.CurrentFormat, [], [], [], []);

    /// <summary>The contents of the ".hash" file beside a catalog, which an update check compares.</summary>
    public static byte[] HashFileOf(byte[] catalog) => Encoding.ASCII.GetBytes(BundleDigest.Of(catalog).Sha256);

    /// <param name="internalId">Where the bundle lies: usually a URL relative to the resource root.</param>
    /// <param name="keys">Labels under which the bundle is downloaded even though none of its assets is asked for.</param>
    /// <param name="dependencies">The names of the bundles that this one's contents refer to.</param>
    public CatalogWriter AddBundle(
        string name, string internalId, BundleDigest digest, IEnumerable<string>? keys = null, IEnumerable<string>? dependencies = null)
    {
        document.Bundles.Add(new(name, AddInternalId(internalId), digest.Size, digest.Sha256, [.. keys ?? []], [.. dependencies ?? []]));
        return this;
    }

    /// <param name="path">The asset's path inside its bundle.</param>
    /// <param name="keys">Its keys and labels alike: a label is a key that several entries share.</param>
    /// <param name="dataType">The type of a data asset, as "Full.Name, Assembly". Without one it is recorded untyped.</param>
    public CatalogWriter AddAsset(string path, string bundleName, IEnumerable<string> keys, string? dataType = null)
    {
        document.Assets.Add(new(AddInternalId(path), dataType ?? AssetKinds.TypeNameOf(AssetKinds.Of(path)), bundleName, [.. keys]));
        return this;
    }

    /// <exception cref="InvalidDataException">The entries do not fit together.</exception>
    public byte[] ToArray()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(document, CatalogJson.Default.CatalogDocument);
        Catalog.Parse(bytes);
        return bytes;
    }

    private int AddInternalId(string id)
    {
        document.InternalIds.Add(id);
        return document.InternalIds.Count - 1;
    }
}
