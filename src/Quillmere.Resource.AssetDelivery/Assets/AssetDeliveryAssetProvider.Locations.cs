/*
 * Answers whether a key can be found in the catalogs, without loading the asset.
 * LoadResourceLocationsAsync guards the scope before and after ProbeAsync, which looks by type and
 * then, for data assets, for a single untyped location. The loading code uses the same lookups, so
 * a probe and a load follow the same fallback.
 */
using Quillmere.Framework;
using Quillmere.Framework.Assets;

namespace Quillmere.Resource;

public sealed partial class AssetDeliveryAssetProvider
{
    public async Task<AssetLocationProbeResult> LoadResourceLocationsAsync(string key, Type? assetType, IAssetScope scope)
    {
        if (string.IsNullOrWhiteSpace(key))
            return AssetLocationProbeResult.Empty;

        var owner = ResolveScope(scope);
        // The "is var" pattern matches whatever comes back and only names it. PrepareAsync gives
        // false only for a released scope, so the message below fits both ways of getting there.
        if (await PrepareAsync(owner, "asset location probe") && await ProbeAsync(key, assetType) is var found && !owner.IsReleased)
            return found;
        return new AssetLocationProbeResult(false, 0, $"Asset scope is released: {owner.Id}");
    }

    private static async Task<AssetLocationProbeResult> ProbeAsync(string key, Type? assetType)
    {
        var typed = await LocateAsync(key, assetType);
        var count = typed.Result?.Count ?? 0;
        // An untyped data asset is reported as one location, because a load of it would take the
        // same fallback.
        if (count == 0 && IsEngineDataObjectType(assetType) && await FindOnlyUntypedLocationAsync(key) is not null)
            return new AssetLocationProbeResult(true, 1, "");
        return new AssetLocationProbeResult(typed.Status == AssetStatus.Succeeded, count, typed.Error?.Message);
    }

    /// <summary>Null unless the key has exactly one untyped location: between several there is no way to choose.</summary>
    private static async Task<AssetLocation?> FindOnlyUntypedLocationAsync(string key)
    {
        var located = await LocateAsync(key, typeof(object));
        // Locations with a more specific type are filtered out before counting. A failed lookup
        // has no list and gives null as well.
        return located.Result?.Where(location => location.Type == typeof(object)).ToList() is [var only] ? only : null;
    }

    /// <summary>
    /// The handle is already released when callers read its Result, Status or Error.
    /// </summary>
    private static Task<AssetHandle<IReadOnlyList<AssetLocation>>> LocateAsync(string key, Type? type) =>
        Assets.Locate(key, type).FinishAndReleaseAsync();

    /// <summary>
    /// IsAssignableFrom gives false for null, so a probe without a type skips the fallback.
    /// </summary>
    private static bool IsEngineDataObjectType(Type? type) => typeof(DataAsset).IsAssignableFrom(type);
}
