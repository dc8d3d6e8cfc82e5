namespace Quillmere.Framework;

/// <summary>The assets that ship in the application, by path. Each is made when it is first asked for.</summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, Lazy<Asset>> assets = new(StringComparer.Ordinal);

    /// <summary>Replaces whatever had that path.</summary>
    public void Register(string path, Func<Asset> create) => assets[path] = new Lazy<Asset>(() =>
    {
        var asset = create();
        asset.ResourcePath = path;
        asset.Name = path[(path.LastIndexOf('/') + 1)..];
        return asset;
    });

    public void RegisterTemplate(string path, Func<SceneObject> build) => Register(path, () => new Template(build));

    /// <summary>Null when nothing of that type has the path.</summary>
    public T? Load<T>(string path) where T : Asset => assets.GetValueOrDefault(path)?.Value as T;
}
