using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

/// <summary>A named set of asset keys or labels that must be on the device before a scene is entered.</summary>
public sealed class AssetDeliveryRequiredSetRequest(string? requiredSetId, IEnumerable<string>? keysOrLabels)
{
    public const string P1MergeEntrySetId = "p1_merge_entry";
    public const string P1HomeEntrySetId = "p1_home_entry";

    private const string DecorTilesLabel = "bundle:decor_tiles";
    private const string DecorTilesKey = "b_dt";

    public string RequiredSetId { get; } = requiredSetId ?? "";
    public IReadOnlyList<string> KeysOrLabels { get; } = [.. keysOrLabels ?? []];

    public static AssetDeliveryRequiredSetRequest P1MergeEntry() =>
        new(P1MergeEntrySetId, ["scene/merge", "b_iic", "b_ms", "b_mua", "b_cua", "b_mup", "b_mfa", "b_mfp", "b_ma"]);

    public static AssetDeliveryRequiredSetRequest P1HomeEntry() => new(P1HomeEntrySetId, ["scene/home", "b_hs", "b_hu", "b_cua", "b_src"]);

    /// <summary>The set's keys for one release: the home set also takes the decor tiles when the release requires them.</summary>
    public IReadOnlyList<string> ResolveKeysOrLabels(HotUpdateManifest? manifest) =>
        RequiredSetId == P1HomeEntrySetId && RequiresDecorTiles(manifest) && !KeysOrLabels.Contains(DecorTilesKey)
            ? [.. KeysOrLabels, DecorTilesKey]
            : [.. KeysOrLabels];

    private static bool RequiresDecorTiles(HotUpdateManifest? manifest) =>
        manifest?.files?.Any(file => file is { required: true, labels: { } labels } && labels.Contains(DecorTilesLabel)) == true;
}
