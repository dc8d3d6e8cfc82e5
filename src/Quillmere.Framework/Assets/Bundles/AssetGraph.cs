using Quillmere.Framework.Serialization;

namespace Quillmere.Framework.Assets;

/// <summary>
/// Loads one entry of a bundle with everything it refers to. All are read first, on workers; then all are created and linked
/// within one frame, so that references may form cycles and a failure leaves nothing half loaded.
/// </summary>
internal sealed class AssetGraph(OpenBundles bundles)
{
    private readonly Dictionary<(Bundle, string), Node> nodes = [];

    public async Task<Asset> LoadAssetAsync(string path, AssetLocation location)
    {
        var root = await ReadAsync(path, location);
        return Link(root).Asset ?? throw new InvalidDataException($"'{path}' is a scene, not an asset.");
    }

    public async Task<ObjectFactory> LoadSceneAsync(string path, AssetLocation location)
    {
        if (AssetKinds.Of(path) != AssetKind.Scene)
            throw new InvalidDataException($"'{path}' is not a scene.");

        return FactoryOf(Link(await ReadAsync(path, location)));
    }

    private async Task<Node> ReadAsync(string path, AssetLocation origin)
    {
        var bundle = bundles.Find(path, origin);
        if (nodes.TryGetValue((bundle, path), out var node))
            return node;

        node = nodes[(bundle, path)] = new Node(bundle, path) { Asset = bundle.FindLoaded(path) };
        if (node.Asset is not null)
            return node;

        (node.Content, var referencedPaths) = await Task.Run(() => Read(bundle, path));
        foreach (var referenced in referencedPaths)
            node.References[referenced] = await ReadAsync(referenced, bundle.Location);
        return node;
    }

    private static (object Content, HashSet<string> ReferencedPaths) Read(Bundle bundle, string path)
    {
        var content = bundle.Read(path);
        var components = content switch
        {
            ObjectDocument document => document.Components,
            StoredComponent data => [data],
            _ => [],
        };
        return (content, [.. components.SelectMany(component => References.BundledPathsIn(component.Fields))]);
    }

    private Node Link(Node root)
    {
        // Another load may have finished some of these while this one was reading.
        foreach (var node in nodes.Values)
            node.Asset ??= node.Bundle.FindLoaded(node.Path);

        var fresh = nodes.Values.Where(node => node.Asset is null && AssetKinds.Of(node.Path) != AssetKind.Scene).ToList();
        foreach (var node in fresh)
            node.Asset = Create(node);
        foreach (var node in fresh)
        {
            if (node.Content is StoredComponent data)
                new FieldReader(node.FindReferenced).ReadInto(node.Asset!, data.Fields);
        }

        fresh.ForEach(node => node.Bundle.Keep(node.Path, node.Asset!));
        return root;
    }

    private static Asset Create(Node node)
    {
        var asset = node.Content switch
        {
            StoredComponent data => (Asset)Activator.CreateInstance(StoredTypes.Require<DataAsset>(data.Type), nonPublic: true)!,
            ObjectDocument { Roots.Count: 1 } => TemplateOf(FactoryOf(node)),
            ObjectDocument => throw new InvalidDataException($"The template '{node.Path}' does not have exactly one top-level object."),
            var decoded => (Asset)decoded!,
        };
        (asset.Name, asset.BundlePath) = (Path.GetFileNameWithoutExtension(node.Path), node.Path);
        return asset;
    }

    private static Template TemplateOf(ObjectFactory factory) => new(() => factory.Create()[0]);

    private static ObjectFactory FactoryOf(Node node) => new((ObjectDocument)node.Content!, node.FindReferenced);

    private sealed class Node(Bundle bundle, string path)
    {
        public Bundle Bundle => bundle;

        public string Path => path;

        public object? Content { get; set; }

        public Asset? Asset { get; set; }

        public Dictionary<string, Node> References { get; } = [];

        public Asset? FindReferenced(string referencedPath) => References.GetValueOrDefault(referencedPath)?.Asset;
    }
}
