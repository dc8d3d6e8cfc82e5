/*
 * Loads assets by key and leaves their handles with the scope that asked. LoadAssetAsync lets the
 * scope answer from its cache or a running load, and only otherwise does LoadAssetCoreAsync run.
 * That asks the asset system by type and falls back to an untyped catalog location. Both ways end
 * in KeepInScopeAsync, which gives the handle to the scope or releases it.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryAssetProvider
{
    public bool TryGetCachedAsset<TAsset>(string key, IAssetScope scope, [NotNullWhen(true)] out TAsset? asset) where TAsset : Asset =>
        ResolveScope(scope).TryGetCachedAsset(key, out asset);

    public async Task<TAsset?> LoadAssetAsync<TAsset>(string key, IAssetScope scope) where TAsset : Asset
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;

        var owner = ResolveScope(scope);
        return await owner.GetOrLoadAssetAsync(key, () => LoadAssetCoreAsync<TAsset>(key, owner));
    }

    public async Task<IReadOnlyList<TAsset>> LoadAssetsAsync<TAsset>(IEnumerable<string>? keys, IAssetScope scope) where TAsset : Asset
    {
        var assets = new List<TAsset>();
        // The keys are copied first, so the caller may change the collection during the awaits.
        // Repeated keys load once and failed ones are left out, so the result may be shorter than
        // the input and must not be matched by index.
        foreach (var key in keys?.Distinct().ToList() ?? [])
        {
            if (await LoadAssetAsync<TAsset>(key, scope) is { IsAlive: true } asset)
                assets.Add(asset);
        }

        return assets;
    }

    private static async Task<TAsset?> LoadAssetCoreAsync<TAsset>(string key, AssetDeliveryAssetScope scope) where TAsset : Asset
    {
        if (!await PrepareAsync(scope, "asset load"))
            return null;

        // Only a lookup that returned an empty list goes straight to the fallback. One without a
        // result does not match the pattern and continues to the normal load.
        if (IsEngineDataObjectType(typeof(TAsset)) && await LocateAsync(key, typeof(TAsset)) is { Result: [] })
            return await LoadAssetFromObjectCatalogLocationAsync<TAsset>(key, scope);
        // The lookup above may have awaited while the scope was released. No load handle is held
        // yet, so there is nothing to give back.
        if (scope.IsReleased)
            return null;

        var handle = Assets.Load<TAsset>(key);
        var asset = await KeepInScopeAsync(key, handle, scope);
        // The error is read after KeepInScopeAsync has awaited the handle and, on failure,
        // released it. An unknown key sends other asset types to the fallback too.
        return handle.Error is UnknownKeyException ? await LoadAssetFromObjectCatalogLocationAsync<TAsset>(key, scope) : asset;
    }

    // The types of the gameplay module are unknown when a catalog is built, so its data assets may be recorded without one.
    private static async Task<TAsset?> LoadAssetFromObjectCatalogLocationAsync<TAsset>(string key, AssetDeliveryAssetScope scope)
        where TAsset : Asset
    {
        if (await FindOnlyUntypedLocationAsync(key) is not { } location || scope.IsReleased)
            return null;

        var asset = await KeepInScopeAsync(key, Assets.Load<TAsset>(location), scope);
        if (asset is not null)
            Log.Info($"{LogChannel} Resolved hot-update asset from untyped catalog location: {key} as {typeof(TAsset).FullName}");
        return asset;
    }

    private static async Task<TAsset?> KeepInScopeAsync<TAsset>(string key, AssetHandle<TAsset> handle, AssetDeliveryAssetScope scope)
        where TAsset : Asset
    {
        await handle;
        // Checked after the await, because the scope may have been released during the load. The
        // asset is cached only once its handle is tracked, so a cached asset has a handle behind
        // it.
        if (!scope.IsReleased && handle.Result is { IsAlive: true } asset)
        {
            scope.TrackAssetHandle(handle);
            scope.CacheAsset(key, asset);
            return asset;
        }

        handle.Release();
        return null;
    }
}
