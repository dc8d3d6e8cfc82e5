using Quillmere.Framework;

namespace Quillmere.Resource;

public sealed partial class AssetDeliverySceneNavigator
{
    private Preload? preloadedScene;
    private Preload? preloadedAdditiveScene;

    public void BeginPreloadScene(string sceneName) => BeginPreload(ref preloadedScene, sceneName, SceneLoadMode.Single);

    public void DiscardPreloadedScene(string? sceneName) => DiscardPreload(ref preloadedScene, sceneName);

    public void BeginPreloadAdditiveScene(string sceneName) => BeginPreload(ref preloadedAdditiveScene, sceneName, SceneLoadMode.Additive);

    public void DiscardPreloadedAdditiveScene(string? sceneName) => DiscardPreload(ref preloadedAdditiveScene, sceneName);

    private void BeginPreload(ref Preload? slot, string? sceneName, SceneLoadMode mode)
    {
        if (string.IsNullOrWhiteSpace(sceneName) || IsSceneInBuild(sceneName) || !AssetDeliveryCatalogReadiness.IsReady)
            return;

        var key = ResolveSceneKey(sceneName);
        Preload? replaced;
        lock (lifetimeGate)
        {
            if (disposed || slot?.Key == key)
                return;

            var scope = CreateSceneScope(key);
            (replaced, slot) = (slot, new Preload(key, scope, PreloadSceneCoreAsync(key, mode, scope)));
        }

        replaced?.Scope.ReleaseIfLive();
    }

    private void DiscardPreload(ref Preload? slot, string? sceneName) =>
        TakePreload(ref slot, string.IsNullOrWhiteSpace(sceneName) ? null : ResolveSceneKey(sceneName))?.Scope.ReleaseIfLive();

    /// <summary>Empties the slot if it holds that key, or without a key whatever it holds. The caller then owns the scope.</summary>
    private Preload? TakePreload(ref Preload? slot, string? key)
    {
        lock (lifetimeGate)
        {
            var taken = key is null || slot?.Key == key ? slot : null;
            if (taken is not null)
                slot = null;
            return taken;
        }
    }

    private async Task<bool> PreloadSceneCoreAsync(string key, SceneLoadMode mode, IAssetScope scope)
    {
        try
        {
            var probe = await ProbeSceneAsync(key, scope);
            return probe.HasLocations && !disposed && !scope.IsReleased
                && await assetProvider.LoadSceneAsync(key, mode, activateOnLoad: false, scope);
        }
        catch (Exception)
        {
            // A preload is only a head start: the navigation loads the scene afresh and reports what goes wrong then.
            return false;
        }
    }

    private async Task<bool> TryActivateAsync(Preload preload)
    {
        var isWaiting = await preload.Loading;
        ThrowIfDisposed();
        return isWaiting && preload.Scope is AssetDeliveryAssetScope own && await own.TryActivateTrackedSceneAsync();
    }

    /// <param name="Loading">True once the scene is in memory and waits for its activation. Never faults.</param>
    private sealed record Preload(string Key, IAssetScope Scope, Task<bool> Loading);
}
