using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

/// <summary>
/// Moves the player between scenes, one navigation at a time. A scene built into the application is loaded by the engine;
/// any other comes from the catalogs, into a scope of its own that the navigator or a lease owns.
/// </summary>
public sealed partial class AssetDeliverySceneNavigator(IAssetProvider assetProvider)
    : ISceneNavigator, IPreloadableSceneNavigator, IAdditiveSceneNavigator, IPreloadableAdditiveSceneNavigator, IDisposable
{
    private readonly IAssetProvider assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));

    // Held for a whole navigation, across its waits. The lock beside it guards the fields and is never held across a wait.
    private readonly SemaphoreSlim navigationGate = new(1, 1);
    private readonly Lock lifetimeGate = new();

    private Scene? currentOwnedScene;
    private IAssetScope? currentSceneScope;
    private int nextSceneScopeId;
    private bool disposed;

    public AssetDeliverySceneNavigator()
        : this(new AssetDeliveryAssetProvider())
    {
    }

    private static SceneDirector Scenes => Engine.Current.Scenes;

    /// <summary>Asks for a built-in scene, which is there in the next frame. Fails rather than wait for another navigation.</summary>
    public void LoadScene(string sceneName)
    {
        RequireName(sceneName);
        if (!navigationGate.Wait(0))
            throw new InvalidOperationException("A scene navigation is already in progress.");

        try
        {
            ThrowIfDisposed();
            RequireInBuild(sceneName);
            LoadDirectScene(sceneName);
        }
        finally
        {
            navigationGate.Release();
        }
    }

    /// <summary>Ends when the scene is the current one. After a failure the previous scene still is.</summary>
    public async Task LoadSceneAsync(string sceneName)
    {
        RequireName(sceneName);
        await navigationGate.WaitAsync();
        try
        {
            ThrowIfDisposed();
            if (IsSceneInBuild(sceneName))
                await LoadDirectSceneAsync(sceneName);
            else
                await LoadCatalogSceneAsync(ResolveSceneKey(sceneName));
        }
        finally
        {
            navigationGate.Release();
        }
    }

    /// <summary>Releases the current scene, a running additive load and the preloads. Leases stay with their holders.</summary>
    public void Dispose()
    {
        IAssetScope?[] owned;
        lock (lifetimeGate)
        {
            disposed = true;
            owned = [currentSceneScope, pendingAdditiveScope, preloadedScene?.Scope, preloadedAdditiveScene?.Scope];
            (currentSceneScope, pendingAdditiveScope, preloadedScene, preloadedAdditiveScene) = (null, null, null, null);
            currentOwnedScene = null;
            leasedScenes.Clear();
            StopTrackingDirectSingleScene();
        }

        foreach (var scope in owned)
            scope?.ReleaseIfLive();
    }

    private async Task LoadCatalogSceneAsync(string key)
    {
        if (TakePreload(ref preloadedScene, key) is { } preload && await TryEnterAsync(preload.Scope, () => TryActivateAsync(preload)))
            return;

        var scope = CreateSceneScope(key);
        if (!await TryEnterAsync(scope, () => TryLoadSingleAsync(key, scope)))
            throw new InvalidOperationException($"Addressables scene load failed: {key}");
    }

    /// <summary>Makes the scope the current one if its scene loads, and releases it in every other case.</summary>
    private async Task<bool> TryEnterAsync(IAssetScope scope, Func<Task<bool>> load)
    {
        var entered = false;
        try
        {
            if (await load())
            {
                ReplaceCurrentSceneScope(scope);
                entered = true;
            }

            return entered;
        }
        finally
        {
            if (!entered)
                scope.ReleaseIfLive();
        }
    }

    private async Task<bool> TryLoadSingleAsync(string key, IAssetScope scope)
    {
        var probe = await ProbeSceneAsync(key, scope);
        if (!probe.HasLocations)
        {
            var reason = string.IsNullOrWhiteSpace(probe.ErrorMessage) ? "" : $" {probe.ErrorMessage}";
            throw new InvalidOperationException($"Addressables scene key was not found before load: {key}{reason}");
        }

        ThrowIfDisposed();
        return await assetProvider.LoadSceneAsync(key, SceneLoadMode.Single, activateOnLoad: true, scope);
    }

    private void ReplaceCurrentSceneScope(IAssetScope? nextScope)
    {
        IAssetScope? previous;
        lock (lifetimeGate)
        {
            ThrowIfDisposed();
            StopTrackingDirectSingleScene();
            (previous, currentSceneScope) = (currentSceneScope, nextScope);
            currentOwnedScene = LoadedSceneOf(nextScope) ?? Scenes.Active;
        }

        previous?.ReleaseIfLive();
    }

    private IAssetScope CreateSceneScope(string sceneKey) =>
        assetProvider.CreateScope($"scene:navigator:{Interlocked.Increment(ref nextSceneScopeId)}", null, $"scene-navigator:{sceneKey}");

    private Task<AssetLocationProbeResult> ProbeSceneAsync(string key, IAssetScope scope) =>
        assetProvider.LoadResourceLocationsAsync(key, typeof(CatalogScene), scope);

    private static Scene? LoadedSceneOf(IAssetScope? scope) =>
        scope is AssetDeliveryAssetScope own && own.TryGetLoadedScene(out var scene) ? scene : null;

    private void ThrowIfDisposed()
    {
        lock (lifetimeGate)
        {
            if (disposed)
                throw new ObjectDisposedException(nameof(AssetDeliverySceneNavigator));
        }
    }
}
