/*
 * Maps scene names to catalog keys and checks the names that callers pass in. ResolveSceneKey
 * takes either form: a known scene yields its fixed key, a string with the key prefix is returned
 * unchanged, and any other gets the prefix. RequireName and RequireInBuild stop a navigation
 * before it loads anything.
 */
using System.Runtime.CompilerServices;

namespace Quillmere.Resource;

public sealed partial class AssetDeliverySceneNavigator
{
    public const string MergeSceneName = "scene_merge";
    public const string MergeSceneKey = "scene/merge";
    public const string HomeSceneName = "scene_home";
    public const string HomeSceneKey = "scene/home";
    public const string MuseumSceneName = "scene_museum";
    public const string MuseumSceneKey = "scene/museum";
    public const string MuseumOverviewSceneName = "scene_museum_overview";
    public const string MuseumOverviewSceneKey = "scene/museum-overview";
    public const string HomeDiySceneName = "scene_home_diy";
    public const string HomeDiySceneKey = "scene/home-diy";

    private const string KeyPrefix = "scene/";

    /// <summary>
    /// These keys do not follow from the names: without its entry, "scene_home_diy" would become
    /// "scene/scene_home_diy" instead of "scene/home-diy".
    /// </summary>
    private static readonly (string Name, string Key)[] KnownScenes =
    [
        (MergeSceneName, MergeSceneKey),
        (HomeSceneName, HomeSceneKey),
        (MuseumSceneName, MuseumSceneKey),
        (MuseumOverviewSceneName, MuseumOverviewSceneKey),
        (HomeDiySceneName, HomeDiySceneKey),
    ];

    /// <summary>The catalog key of a scene, given its name or its key.</summary>
    public static string ResolveSceneKey(string sceneNameOrKey)
    {
        RequireName(sceneNameOrKey);
        // Case is ignored but the table's spelling is returned, so "SCENE/MERGE" gives
        // "scene/merge". Preloads are matched by exact key and depend on that.
        foreach (var (name, key) in KnownScenes)
        {
            if (IsAsked(name) || IsAsked(key))
                return key;
        }

        // For example, "/chapters\one" becomes "scene/chapters/one".
        return sceneNameOrKey.StartsWith(KeyPrefix, StringComparison.OrdinalIgnoreCase)
            ? sceneNameOrKey
            : KeyPrefix + sceneNameOrKey.TrimStart('/').Replace('\\', '/');

        bool IsAsked(string known) => known.Equals(sceneNameOrKey, StringComparison.OrdinalIgnoreCase);
    }

    public static bool IsSceneInBuild(string? sceneNameOrPath) => Scenes.IsBuiltIn(sceneNameOrPath);

    /// <summary>
    /// The compiler fills in the caller's argument text, so RequireName(sceneName) reports
    /// "sceneName" as the faulty parameter.
    /// </summary>
    private static void RequireName(string? name, [CallerArgumentExpression(nameof(name))] string parameter = "")
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("Scene name is empty.", parameter);
    }

    private static void RequireInBuild(string sceneName)
    {
        // LoadScene does not wait, so a scene that must come from the catalogs is refused with a
        // pointer to the asynchronous method.
        if (!IsSceneInBuild(sceneName))
        {
            throw new InvalidOperationException(
                $"Scene '{sceneName}' is not included in this Player build. "
                + $"Use LoadSceneAsync so it can be loaded from Addressables key '{ResolveSceneKey(sceneName)}'.");
        }
    }
}
