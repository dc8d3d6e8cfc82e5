namespace Quillmere.Framework.Assets;

/// <summary>A loaded catalog. It keeps its identity when an update replaces its contents.</summary>
public sealed class AssetLocator
{
    internal AssetLocator(string id, Catalog catalog)
    {
        Id = id;
        Catalog = catalog;
    }

    /// <summary>The URL or path that the catalog came from.</summary>
    public string Id { get; }

    internal Catalog Catalog { get; set; }
}
