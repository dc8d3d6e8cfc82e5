using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.Resource;

/// <summary>Which of a manifest's files make up a required set, and whether they are described well enough to download.</summary>
internal static class RequiredSetFiles
{
    // Besides the files that name a set, each preset takes in those with one of these labels.
    private static readonly Dictionary<string, string[]> PresetLabels = new()
    {
        [AssetDeliveryRequiredSetRequest.P1MergeEntrySetId] =
        [
            "p1_required", "scene_merge_required", "bundle:item_icons_core", "bundle:merge_scene", "bundle:merge_ui_atlas",
            "bundle:common_ui_atlas", "bundle:merge_ui_prefabs", "bundle:merge_fx_atlas", "bundle:merge_fx_prefabs", "bundle:merge_anim",
        ],
        [AssetDeliveryRequiredSetRequest.P1HomeEntrySetId] =
        [
            "scene_home_required", "bundle:home_scene", "bundle:home_ui", "bundle:common_ui_atlas", "bundle:story_runtime_config",
            "bundle:decor_tiles",
        ],
    };

    public static IReadOnlyList<HotUpdateManifestFile> ResolveRequiredManifestFiles(HotUpdateManifest manifest, string setId)
    {
        if (string.IsNullOrWhiteSpace(setId)) return [];

        string[] labels = [setId, .. PresetLabels.GetValueOrDefault(setId, [])];
        return
        [
            .. manifest.RequiredFiles()
                .Where(file => file.requiredSetIds?.Contains(setId) == true || file.labels?.Any(labels.Contains) == true)
                .OrderBy(file => file.id ?? "", StringComparer.Ordinal)
                .ThenBy(RuntimeUrlUtility.ResolveManifestFileLocation, StringComparer.Ordinal),
        ];
    }

    /// <summary>What is wrong with the first malformed file, or null.</summary>
    public static string? ValidateRequiredManifestFiles(IEnumerable<HotUpdateManifestFile> files) =>
        files.FirstOrDefault(file => DefectOf(file) is not null) is { } malformed
            ? $"required Addressables bundle has {DefectOf(malformed)}: {malformed.ResolveEntryId()}"
            : null;

    private static string? DefectOf(HotUpdateManifestFile file)
    {
        if (file.sizeBytes <= 0) return "invalid sizeBytes";
        if (!HashUtility.IsSha256(file.sha256)) return "invalid sha256";
        return string.IsNullOrWhiteSpace(RuntimeUrlUtility.ResolveManifestFileLocation(file)) ? "no URL, logicalPath, or path" : null;
    }
}
