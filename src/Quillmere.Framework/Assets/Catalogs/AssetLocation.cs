namespace Quillmere.Framework.Assets;

/// <summary>One entry of a catalog: an asset, or a bundle that assets depend on.</summary>
public sealed class AssetLocation
{
    private readonly string typeName;

    internal AssetLocation(string internalId, string typeName, BundleDigest? bundle = null)
    {
        InternalId = internalId;
        Bundle = bundle;
        this.typeName = typeName;
    }

    /// <summary>A bundle's URL or path, or an asset's path inside its bundle, as the catalog writes it.</summary>
    public string InternalId { get; }

    /// <summary>What the catalog declares about a bundle; null for an asset.</summary>
    public BundleDigest? Bundle { get; }

    /// <summary>For an asset, its bundle. For a bundle, those that its contents refer to.</summary>
    public IReadOnlyList<AssetLocation> Dependencies { get; internal set; } = [];

    /// <summary>
    /// <see cref="object"/> for an untyped entry, as which a data asset also counts until the assembly of its type has been loaded.
    /// </summary>
    public Type Type => Bundle is null ? AssetKinds.TypeNamed(typeName) : typeof(BundleDigest);

    public override string ToString() => InternalId;

    /// <summary>The bundles that <paramref name="locations"/> need, each once, nearest first.</summary>
    public static List<AssetLocation> BundlesOf(IEnumerable<AssetLocation> locations)
    {
        var seen = new HashSet<AssetLocation>();
        var reached = locations.Where(seen.Add).ToList();
        for (var i = 0; i < reached.Count; i++)
            reached.AddRange(reached[i].Dependencies.Where(seen.Add));
        return reached.FindAll(location => location.Bundle is not null);
    }
}

/// <summary>No loaded catalog has the key, or none has it with the type asked for.</summary>
public sealed class UnknownKeyException(string key, Type? type = null)
    : Exception(type is null ? $"No catalog has the key '{key}'." : $"No catalog has a {type.Name} under the key '{key}'.");
