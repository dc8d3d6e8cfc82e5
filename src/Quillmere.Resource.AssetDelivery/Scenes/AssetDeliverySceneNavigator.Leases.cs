/*
 * Hands additively loaded scenes, and on request the current scene, to callers as leases.
 * LoadAdditiveSceneAsync holds navigationGate throughout, waits for a pending LoadScene, then
 * loads from the build, a matching preload or the catalogs. While a catalog scene loads, its scope
 * stands in pendingAdditiveScope, where Dispose or a failed load releases it; Transfer clears the
 * field once the lease owns the scope. The scenes handed out are kept in leasedScenes by handle,
 * under lifetimeGate.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.SceneFlow;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.Resource;

public sealed partial class AssetDeliverySceneNavigator
{
    private readonly Dictionary<int, Scene> leasedScenes = [];

    // The scope of the running additive load, kept where Dispose finds it until a lease owns it.
    private IAssetScope? pendingAdditiveScope;

    public async Task<ISceneLease> LoadAdditiveSceneAsync(string sceneName)
    {
        RequireName(sceneName);
        await navigationGate.WaitAsync();
        try
        {
            // A single load that is still to come would take the additive scene away again.
            await WhenDirectLoadEnds();
            // Dispose also ends the wait above, so a disposed navigator has to be caught here.
            ThrowIfDisposed();
            return Transfer(IsSceneInBuild(sceneName)
                ? await SceneLease.LoadNativeAsync(sceneName, () => Scenes.Load(sceneName, SceneLoadMode.Additive))
                : await LeaseCatalogSceneAsync(ResolveSceneKey(sceneName)));
        }
        finally
        {
            // Transfer has already cleared the field after a success, so this releases only what a
            // failed load left behind.
            ReplacePendingAdditiveScope(null);
            navigationGate.Release();
        }
    }

    public bool TryRetainLoadedScene(Scene? scene, [NotNullWhen(true)] out ISceneLease? lease)
    {
        lease = null;
        // Wait(0) takes the gate only if it is free, so during a navigation the caller gets false
        // instead of being blocked.
        if (scene is not { IsLoaded: true } || !navigationGate.Wait(0))
            return false;

        try
        {
            lease = Retain(scene);
            return lease is not null;
        }
        finally
        {
            navigationGate.Release();
        }
    }

    private async Task<SceneLease> LeaseCatalogSceneAsync(string key)
    {
        if (TakePreload(ref preloadedAdditiveScene, key) is { } preload)
        {
            ReplacePendingAdditiveScope(preload.Scope);
            if (await TryLeaseAsync(preload.Scope, () => TryActivateAsync(preload)) is { } activated)
                return activated;
        }

        var scope = CreateSceneScope(key);
        // Reached without a preload or after one that did not activate, whose scope is released by
        // this replacement.
        ReplacePendingAdditiveScope(scope);
        var probe = await ProbeSceneAsync(key, scope);
        ThrowIfDisposed();
        if (!probe.HasLocations)
            throw new InvalidOperationException($"Addressables scene key was not found before additive load: {key} {probe.ErrorMessage}");

        return await TryLeaseAsync(scope, () => assetProvider.LoadSceneAsync(key, SceneLoadMode.Additive, activateOnLoad: true, scope))
            ?? throw new InvalidOperationException($"Addressables additive scene load failed: {key}");
    }

    private async Task<SceneLease?> TryLeaseAsync(IAssetScope scope, Func<Task<bool>> load)
    {
        // Has to be taken before the load, or the new scene could not be told from those already
        // there.
        var snapshot = new SceneLoadSnapshot();
        var loaded = await load();
        ThrowIfDisposed();
        if (!loaded)
            return null;

        // Our own scope knows its scene. If that is gone, whatever else has appeared meanwhile belongs to someone else.
        var scene = scope is AssetDeliveryAssetScope ? LoadedSceneOf(scope) ?? throw Retired() : snapshot.FindNewLoadedScene(null);
        return SceneLease.FromScope(scene, scope);
    }

    private SceneLease Transfer(SceneLease candidate)
    {
        try
        {
            lock (lifetimeGate)
            {
                ThrowIfDisposed();
                if (!candidate.Scene.IsLoaded)
                    throw Retired();

                PruneUnloadedLeases();
                leasedScenes[candidate.Scene.Handle] = candidate.Scene;
                // Cleared under the same lock that checks for disposal: Dispose either comes first
                // and the transfer throws, or comes later and leaves the lease's scope alone.
                pendingAdditiveScope = null;
                return candidate;
            }
        }
        catch
        {
            // The caller never receives a refused candidate, so it has to be disposed here.
            candidate.Dispose();
            throw;
        }
    }

    private SceneLease? Retain(Scene scene)
    {
        lock (lifetimeGate)
        {
            PruneUnloadedLeases();
            // TryAdd stands last because it records the lease, which may happen only once the
            // other tests have passed. It fails for a scene that is already leased.
            if (disposed || pendingDirectSceneName is not null || !IsCurrent(scene) || !leasedScenes.TryAdd(scene.Handle, scene))
                return null;

            // The scope moves into the lease and the navigator forgets it, so the next navigation
            // does not release a scene that someone else now holds.
            var lease = currentSceneScope is null ? SceneLease.FromNative(scene) : SceneLease.FromScope(scene, currentSceneScope);
            (currentOwnedScene, currentSceneScope) = (null, null);
            scene.IsRetained = true;
            return lease;
        }
    }

    /// <summary>
    /// Without a scope the scene must also be the active one, and with our own scope it must be the
    /// one that scope reports. Any other scope cannot be asked, so matching currentOwnedScene is
    /// enough.
    /// </summary>
    private bool IsCurrent(Scene scene) => scene == currentOwnedScene && currentSceneScope switch
    {
        null => scene == Scenes.Active,
        AssetDeliveryAssetScope own => scene == LoadedSceneOf(own),
        _ => true,
    };

    private void ReplacePendingAdditiveScope(IAssetScope? nextScope)
    {
        IAssetScope? abandoned;
        lock (lifetimeGate)
            (abandoned, pendingAdditiveScope) = (pendingAdditiveScope, nextScope);
        abandoned?.ReleaseIfLive();
    }

    private void PruneUnloadedLeases()
    {
        // Dictionary permits Remove during its enumeration on modern .NET, so no copy is needed.
        foreach (var (handle, scene) in leasedScenes)
        {
            if (!scene.IsLoaded)
                leasedScenes.Remove(handle);
        }
    }

    private static InvalidOperationException Retired() => new("The loaded additive scene was retired before transfer.");
}
