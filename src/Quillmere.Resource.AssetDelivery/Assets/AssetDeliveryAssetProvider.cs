/*
 * Creates scopes, instantiates prefabs and loads scenes, and holds the checks that the asset
 * operations share. An operation rejects a blank key, resolves the scope, waits for PrepareAsync
 * and only then takes a handle. Since the scope can be released during any await, it is checked
 * again before the handle is handed over.
 */
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>
/// <see cref="IAssetProvider"/> over the engine's <see cref="AssetSystem"/>. It has no state: every handle is either handed to the
/// caller's scope or released before the operation that took it ends.
/// </summary>
public sealed partial class AssetDeliveryAssetProvider : IAssetProvider
{
    private const string LogChannel = "[Quillmere][Addressables]";

    private static AssetSystem Assets => Engine.Current.Assets;

    public IAssetScope CreateScope(string? id, object? owner = null, string? label = null) => new AssetDeliveryAssetScope(id, owner, label);

    public async Task<SceneObject?> InstantiateAsync(
        string key, SceneObject? parent, IAssetScope scope, bool instantiateInWorldSpace = false)
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;

        var owner = ResolveScope(scope);
        if (!await PrepareAsync(owner, "prefab instantiate"))
            return null;

        var handle = Assets.Instantiate(key, parent, instantiateInWorldSpace);
        await handle;
        // A released scope or a dead instance leads to the release below, so the caller never gets
        // an instance that no scope holds.
        if (!owner.IsReleased && handle.Result is { IsAlive: true } instance)
        {
            owner.TrackInstanceHandle(handle);
            return instance;
        }

        // A scope released meanwhile explains the missing instance, so only a live scope gets a
        // log entry.
        if (!owner.IsReleased)
            LogMissingInstance(key, handle);
        handle.Release();
        return null;
    }

    public async Task<bool> LoadSceneAsync(string key, SceneLoadMode mode, bool activateOnLoad, IAssetScope scope)
    {
        if (string.IsNullOrWhiteSpace(key))
            return false;

        var owner = ResolveScope(scope);
        if (!await PrepareAsync(owner, "scene load"))
            return false;

        var handle = Assets.LoadScene(key, mode, activateOnLoad);
        await handle;
        // True means that the load succeeded. With activateOnLoad false, the scene can be
        // activated later through the scope's TryActivateTrackedSceneAsync.
        if (!owner.IsReleased && handle.Status == AssetStatus.Succeeded)
        {
            owner.TrackSceneHandle(handle);
            return true;
        }

        handle.Release();
        return false;
    }

    /// <summary>
    /// For objects that the caller made without a handle: the scope destroys them when it is
    /// released.
    /// </summary>
    public void TrackInstance(IAssetScope scope, SceneObject? instance) => ResolveScope(scope).TrackManualInstance(instance);

    public void ReleaseScope(IAssetScope? scope) => scope?.Release();

    /// <summary>
    /// Handles can be tracked only by this provider's own scope type, so a null or foreign scope
    /// throws. From the async methods the exception arrives through the returned task.
    /// </summary>
    private static AssetDeliveryAssetScope ResolveScope(IAssetScope? scope) => scope switch
    {
        AssetDeliveryAssetScope own => own,
        null => throw new ArgumentNullException(nameof(scope), "Addressables asset loads require an explicit owner scope."),
        _ => throw new ArgumentException($"Unsupported asset scope implementation: {scope.GetType().FullName}", nameof(scope)),
    };

    /// <summary>Waits until the asset system may be used. False when the scope was released before or meanwhile.</summary>
    private static async Task<bool> PrepareAsync(AssetDeliveryAssetScope scope, string operation)
    {
        // Tested before EnsureReady, so that a released scope gives false even while the catalogs
        // are not ready. For a live scope, missing catalogs throw.
        if (scope.IsReleased)
            return false;

        AssetDeliveryCatalogReadiness.EnsureReady($"Addressables {operation}");
        await AssetDeliveryRuntime.InitializeAsync($"Addressables initialization failed before {operation}.");
        return !scope.IsReleased;
    }

    private static void LogMissingInstance(string key, AssetHandle handle)
    {
        // The status tells apart the cases without an exception, such as an operation that
        // succeeded but whose instance is already dead.
        var detail = $"{handle.Status};key={key}";
        if (handle.Error is { } error)
            Log.Error($"{LogChannel} prefab instantiate failed: {detail};ex={error}");
        else
            Log.Warning($"{LogChannel} prefab instantiate produced no result: {detail}");
    }
}
