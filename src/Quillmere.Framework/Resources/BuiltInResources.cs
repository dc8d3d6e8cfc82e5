using System.Collections.Concurrent;

namespace Quillmere.Framework;

/// <summary>The assets that ship in the application, by path. Each is made when it is first asked for.</summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, Func<Asset>> assets = new(StringComparer.Ordinal);

    /// <summary>Replaces whatever had that path.</summary>
    public void Register(string path, Func<Asset> create)
    {
        var asset = Made(path, create);
        assets[path] = () => asset.Value;
    }

    /// <summary>
    /// Replaces whatever had that path with one asset for each variant, such as a font for each region. A load takes the variant
    /// in force at that moment, and what holds the asset keeps that variant.
    /// </summary>
    public void Register(string path, Func<string> variant, Func<string, Asset> create)
    {
        var variants = new ConcurrentDictionary<string, Lazy<Asset>>(StringComparer.Ordinal);
        assets[path] = () => variants.GetOrAdd(variant(), name => Made(path, () => create(name))).Value;
    }

    public void RegisterTemplate(string path, Func<SceneObject> build) => Register(path, () => new Template(build));

    /// <summary>Null when nothing of that type has the path.</summary>
    public T? Load<T>(string path) where T : Asset => assets.GetValueOrDefault(path)?.Invoke() as T;

    private static Lazy<Asset> Made(string path, Func<Asset> create) => new(() =>
    {
        var asset = create();
        asset.ResourcePath = path;
        asset.Name = path[(path.LastIndexOf('/') + 1)..];
        return asset;
    });
}
