/*
 * Collects handles and hand-made instances during the scope's life and gives them back together in
 * Release. The Track methods add to the lists while the scope is live and give back at once
 * afterwards. IsReleased only goes from false to true, so a scope cannot be used again. The scene
 * methods work only while a single scene is held.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>Holds the handles behind what was loaded in its name. Whatever reaches it after its release is given back at once.</summary>
public sealed partial class AssetDeliveryAssetScope : IAssetScope
{
    private readonly List<AssetHandle> assetHandles = [];
    private readonly List<AssetHandle<SceneObject>> instanceHandles = [];
    private readonly List<AssetHandle<CatalogScene>> sceneHandles = [];
    private readonly List<SceneObject> manualInstances = [];

    internal AssetDeliveryAssetScope(string? id, object? owner, string? label)
    {
        // A blank id becomes "scope:" and 32 hex digits, while " home " becomes "home". Label
        // falls back to Id, so Id must be set first.
        Id = string.IsNullOrWhiteSpace(id) ? $"scope:{Guid.NewGuid():N}" : id.Trim();
        Label = string.IsNullOrWhiteSpace(label) ? Id : label.Trim();
        Owner = owner;
    }

    public string Id { get; }

    public string Label { get; }

    public object? Owner { get; }

    public bool IsReleased { get; private set; }

    /// <summary>
    /// Null for no scene, for several, or for one whose handle is no longer valid, since there is
    /// no rule for choosing between scenes.
    /// </summary>
    private CatalogScene? OnlyScene => sceneHandles is [{ IsValid: true } handle] ? handle.Result : null;

    public void Release()
    {
        if (IsReleased)
        {
            Log.Warning($"[Quillmere.Addressables] Asset scope already released: {Id}");
            return;
        }

        // Set before anything is given back, so that whatever arrives during the clean-up is not
        // added to a list being walked, and a nested Release stops at the check above.
        IsReleased = true;
        DestroyManualInstances();
        ReleaseAll(instanceHandles);
        ReleaseAll(sceneHandles);
        // Asset handles go last, after the instances and scenes that may still use those assets.
        ReleaseAll(assetHandles);
        cachedAssets.Clear();
        pendingAssetLoads.Clear();
    }

    /// <summary>
    /// Disposing a scope that was already released logs the same warning as a second Release.
    /// </summary>
    public void Dispose() => Release();

    /// <summary>True when the scope holds exactly one scene, and that one is loaded.</summary>
    internal bool TryGetLoadedScene([NotNullWhen(true)] out Scene? scene)
    {
        scene = OnlyScene is { Scene.IsLoaded: true } only ? only.Scene : null;
        return scene is not null;
    }

    /// <summary>Activates the one scene that the scope holds, and says whether it is loaded afterwards.</summary>
    internal async Task<bool> TryActivateTrackedSceneAsync() =>
        OnlyScene is { } only && await only.ActivateAsync() && TryGetLoadedScene(out _);

    internal void TrackAssetHandle(AssetHandle handle) => Track(assetHandles, handle);

    internal void TrackInstanceHandle(AssetHandle<SceneObject> handle) => Track(instanceHandles, handle);

    internal void TrackSceneHandle(AssetHandle<CatalogScene> handle) => Track(sceneHandles, handle);

    internal void TrackManualInstance(SceneObject? instance)
    {
        // Null and destroyed instances are ignored, as there is nothing left to destroy.
        if (instance is not { IsAlive: true })
            return;

        if (IsReleased)
            instance.Destroy();
        else
            manualInstances.Add(instance);
    }

    /// <summary>
    /// A live scope drops a handle that is not valid, so the lists take in only valid ones.
    /// </summary>
    private void Track<THandle>(List<THandle> handles, THandle handle) where THandle : AssetHandle
    {
        if (IsReleased)
            handle.Release();
        else if (handle.IsValid)
            handles.Add(handle);
    }

    private void DestroyManualInstances()
    {
        // The newest goes first: A, B, C are destroyed as C, B, A. Enumerable.Reverse walks a
        // copy, so the list itself is not enumerated while objects are destroyed.
        foreach (var instance in Enumerable.Reverse(manualInstances))
            instance.Destroy();
        manualInstances.Clear();
    }

    private static void ReleaseAll<THandle>(List<THandle> handles) where THandle : AssetHandle
    {
        handles.ForEach(handle => handle.Release());
        handles.Clear();
    }
}
