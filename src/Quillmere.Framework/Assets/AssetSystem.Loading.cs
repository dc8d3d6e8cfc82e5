using System.Numerics;

namespace Quillmere.Framework.Assets;

public sealed partial class AssetSystem
{
    /// <summary>Loads the first <typeparamref name="T"/> under a key, or fails with an <see cref="UnknownKeyException"/>.</summary>
    public AssetHandle<T> Load<T>(string key) where T : Asset =>
        StartLogged($"Loading '{key}'", handle => LoadAsync<T>(Require(key, typeof(T))[0], handle));

    /// <summary>Loads what is at a location, whatever type the catalog gives it. Fails if it is no <typeparamref name="T"/>.</summary>
    public AssetHandle<T> Load<T>(AssetLocation location) where T : Asset =>
        StartLogged($"Loading '{location}'", handle => LoadAsync<T>(location, handle));

    /// <summary>Creates an instance of a template. Releasing the handle destroys it.</summary>
    /// <param name="inWorldSpace">The template's root is placed in the world's coordinates rather than the parent's.</param>
    public AssetHandle<SceneObject> Instantiate(string key, SceneObject? parent = null, bool inWorldSpace = false) => Start(async handle =>
    {
        var template = await LoadAsync<Template>(Require(key, typeof(Template))[0], handle);
        handle.Abandoned.ThrowIfCancellationRequested();
        var instance = (inWorldSpace && parent is not null ? InWorldSpace(template, parent) : template).Instantiate(parent);
        handle.Hold(instance.Destroy);
        return instance;
    });

    /// <summary>Loads a scene. Releasing the handle unloads it.</summary>
    /// <param name="activate">
    /// With false the operation ends once the content is in memory, and nothing changes until <see cref="CatalogScene.ActivateAsync"/>.
    /// </param>
    public AssetHandle<CatalogScene> LoadScene(string key, SceneLoadMode mode, bool activate = true) =>
        StartLogged($"Loading '{key}'", handle => LoadSceneAsync(key, mode, activate, handle));

    private async Task<CatalogScene> LoadSceneAsync(string key, SceneLoadMode mode, bool activate, AssetHandle handle)
    {
        var location = Require(key, typeof(CatalogScene))[0];
        var path = TransformId(location);
        await bundles.AcquireAsync(location, handle);
        var objects = await new AssetGraph(bundles).LoadSceneAsync(path, location);
        handle.Abandoned.ThrowIfCancellationRequested();

        var load = engine.Scenes.Load(path, () => objects.Create(), mode, activate);
        void Unload() => engine.Scenes.Unload(load.Scene);
        handle.Hold(Unload);
        using (handle.Abandoned.Register(Unload))
        {
            if (activate && !await load.Completion)
                throw load.Failure ?? new OperationCanceledException($"The scene '{key}' was unloaded before it had loaded.");
        }

        return new CatalogScene(load);
    }

    private List<AssetLocation> Require(string key, Type? type) =>
        Find(key, type) is { Count: > 0 } found ? found : throw new UnknownKeyException(key, type);

    private async Task<T> LoadAsync<T>(AssetLocation location, AssetHandle handle) where T : Asset
    {
        var path = TransformId(location);
        await bundles.AcquireAsync(location, handle);
        var asset = await new AssetGraph(bundles).LoadAssetAsync(path, location);
        return asset as T ?? throw new InvalidDataException($"'{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    private static Template InWorldSpace(Template template, SceneObject parent) => new(() =>
    {
        var root = template.Instantiate();
        if (Matrix4x4.Invert(parent.LocalToWorld, out var worldToParent))
        {
            var local = root.LocalToWorld * worldToParent;
            root.LocalPosition = local.Translation;
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out _))
                (root.LocalScale, root.LocalRotation) = (scale, rotation);
        }

        return root;
    });
}
