using System.Diagnostics.CodeAnalysis;
using Quillmere.Framework;

namespace Quillmere.Resource;

/// <summary>
/// Loads content from the verified catalogs, by key, into a scope that owns it. A blank key, missing content and a released scope
/// are answered with null or false; a load before the catalogs are ready fails. Main thread only.
/// </summary>
public interface IAssetProvider
{
    /// <param name="id">Without one, the scope gets a random id.</param>
    /// <param name="label">Without one, the label is the id.</param>
    IAssetScope CreateScope(string? id, object? owner = null, string? label = null);

    /// <summary>Finds an asset that this scope has already loaded under the same key and type.</summary>
    bool TryGetCachedAsset<TAsset>(string key, IAssetScope scope, [NotNullWhen(true)] out TAsset? asset) where TAsset : Asset;

    /// <summary>Counts the locations of a key without downloading anything.</summary>
    /// <param name="assetType">Null counts every type.</param>
    Task<AssetLocationProbeResult> LoadResourceLocationsAsync(string key, Type? assetType, IAssetScope scope);

    /// <summary>Requests for the same key and type in one scope share one load.</summary>
    Task<TAsset?> LoadAssetAsync<TAsset>(string key, IAssetScope scope) where TAsset : Asset;

    /// <summary>Loads each distinct key in turn. A key that gives nothing leaves no gap in the list.</summary>
    Task<IReadOnlyList<TAsset>> LoadAssetsAsync<TAsset>(IEnumerable<string>? keys, IAssetScope scope) where TAsset : Asset;

    /// <summary>Creates an instance of a template, which lives until the scope is released.</summary>
    Task<SceneObject?> InstantiateAsync(string key, SceneObject? parent, IAssetScope scope, bool instantiateInWorldSpace = false);

    /// <summary>True when the scene was loaded into the scope, whose release unloads it.</summary>
    Task<bool> LoadSceneAsync(string key, SceneLoadMode mode, bool activateOnLoad, IAssetScope scope);

    /// <summary>Hands over an object that the caller made, to be destroyed when the scope is released.</summary>
    void TrackInstance(IAssetScope scope, SceneObject? instance);

    void ReleaseScope(IAssetScope? scope);
}
