using System.Collections.Concurrent;

namespace Quillmere.Framework;

/// <summary>The assets that ship in the application, by path. Each is made when it is first asked for, and again once destroyed.</summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, Func<Asset>> assets = new(StringComparer.Ordinal);

    /// <summary>Replaces whatever had that path.</summary>
    public void Register(string path, Func<Asset> create)
    {
        var asset = new Made(path, create);
        assets[path] = () => asset.Current;
    }

    /// <summary>
    /// Replaces whatever had that path with one asset for each variant, such as a font for each region. A load takes the variant
    /// in force at that moment, and what holds the asset keeps that variant.
    /// </summary>
    public void Register(string path, Func<string> variant, Func<string, Asset> create)
    {
        var variants = new ConcurrentDictionary<string, Made>(StringComparer.Ordinal);
        assets[path] = () => variants.GetOrAdd(variant(), name => new Made(path, () => create(name))).Current;
    }

    public void RegisterTemplate(string path, Func<SceneObject> build) => Register(path, () => new Template(build));

    /// <summary>Null when nothing of that type has the path.</summary>
    public T? Load<T>(string path) where T : Asset => assets.GetValueOrDefault(path)?.Invoke() as T;

    private sealed class Made(string path, Func<Asset> create)
    {
        private readonly Lock gate = new();
        private Asset? asset;

        public Asset Current
        {
            get
            {
                lock (gate)
                {
                    if (asset is { IsAlive: true })
                        return asset;

                    asset = create();
                    asset.ResourcePath = path;
                    asset.Name = path[(path.LastIndexOf('/') + 1)..];
                    return asset;
                }
            }
        }
    }
}
