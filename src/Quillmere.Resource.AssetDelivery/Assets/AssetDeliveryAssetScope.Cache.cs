/*
 * Keeps a scope from loading the same asset twice. GetOrLoadAssetAsync tries the cached assets,
 * then the running loads, and only then starts one, whose outcome CompleteAssetLoadAsync passes to
 * everyone waiting on the shared task. The load itself fills the cache through CacheAsset. The
 * dictionaries have no lock, so calls on one scope must not overlap on different threads.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.Framework;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryAssetScope
{
    private readonly Dictionary<string, Asset> cachedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> pendingAssetLoads = new(StringComparer.Ordinal);

    internal bool TryGetCachedAsset<TAsset>(string key, [NotNullWhen(true)] out TAsset? asset) where TAsset : Asset
    {
        // A destroyed asset counts as a miss, and its entry stays until a new load overwrites it.
        asset = cachedAssets.GetValueOrDefault(CacheKey<TAsset>(key)) is TAsset { IsAlive: true } cached ? cached : null;
        return asset is not null;
    }

    internal void CacheAsset<TAsset>(string key, TAsset? asset) where TAsset : Asset
    {
        if (!IsReleased && !string.IsNullOrWhiteSpace(key) && asset is { IsAlive: true })
            cachedAssets[CacheKey<TAsset>(key)] = asset;
    }

    /// <summary>The cached asset, else the load of it that is already running, else a new run of <paramref name="load"/>.</summary>
    internal Task<TAsset?> GetOrLoadAssetAsync<TAsset>(string key, Func<Task<TAsset?>> load) where TAsset : Asset
    {
        if (IsReleased)
            return Task.FromResult<TAsset?>(null);

        ArgumentNullException.ThrowIfNull(load);
        if (TryGetCachedAsset<TAsset>(key, out var cached))
            return Task.FromResult<TAsset?>(cached);

        var cacheKey = CacheKey<TAsset>(key);
        if (pendingAssetLoads.GetValueOrDefault(cacheKey) is Task<TAsset?> running)
            return running;

        var shared = new TaskCompletionSource<TAsset?>();
        // Registered before load runs, so that a request for the same asset made from within the
        // load joins it instead of starting another.
        pendingAssetLoads[cacheKey] = shared.Task;
        _ = CompleteAssetLoadAsync(cacheKey, load(), shared);
        return shared.Task;
    }

    private async Task CompleteAssetLoadAsync<TAsset>(string cacheKey, Task<TAsset?> loading, TaskCompletionSource<TAsset?> shared)
        where TAsset : Asset
    {
        // WhenAny does not throw when the load fails, so the clean-up below runs in either case.
        await Task.WhenAny(loading);

        // Removed before the waiters resume, so that one who asks again after a failure starts a new load.
        if (pendingAssetLoads.GetValueOrDefault(cacheKey) == shared.Task)
            pendingAssetLoads.Remove(cacheKey);

        // After a release the asset's handle is no longer held, so waiters get null instead of the
        // asset. A failure is still passed on as it is.
        if (loading.IsCompletedSuccessfully && IsReleased)
            shared.SetResult(null);
        else
            shared.SetFromTask(loading);
    }

    /// <summary>
    /// The type is part of the key: one key requested as two types makes two entries and two loads,
    /// and the stored task always fits the cast.
    /// </summary>
    private static string CacheKey<TAsset>(string key) => $"{typeof(TAsset).FullName}|{key}";
}
