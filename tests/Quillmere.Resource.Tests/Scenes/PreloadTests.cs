/*
 * Checks that a catalog scene can be fetched ahead without appearing, and that a later load of it
 * takes the preload over. The navigator works on a WatchedProvider, which passes calls to a real
 * provider and records scopes and scene loads. A load started afresh adds a scope, so the number
 * of scopes tells whether a preload was reused, and the recorded tasks let a test wait for
 * downloads. Preloads for single and for additive loads are held separately, and several tests run
 * once for each mode.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Scenes;

public sealed class PreloadTests
{
    private readonly WatchedProvider provider = new();
    private readonly AssetDeliverySceneNavigator navigator;

    /// <summary>
    /// xUnit builds the class anew for each test, so the provider's records start empty.
    /// </summary>
    public PreloadTests() => navigator = new AssetDeliverySceneNavigator(provider);

    [Fact]
    public void A_preload_replaces_and_blocks_nothing_and_entering_it_loads_nothing_more()
    {
        using var game = new ServedGame();
        game.Test.Await(navigator.LoadSceneAsync("home"));

        navigator.BeginPreloadScene("scene_merge");
        // Both spellings resolve to scene/merge, so this call finds the preload already begun and
        // adds no scope.
        navigator.BeginPreloadScene("scene/merge");
        navigator.BeginPreloadAdditiveScene("shop");
        game.Test.Await(Task.WhenAll(provider.SceneLoads));
        // Three handles are home and the two preloads, whose objects are not yet among the
        // top-level ones.
        game.AssertState(["home"], handles: 3);
        game.Test.Await(navigator.LoadSceneAsync("menu"));
        // Entering menu releases home but leaves both preloads alone, hence 3 - 1 = 2.
        game.AssertState(["menu"], handles: 2);

        game.Test.Await(navigator.LoadSceneAsync("merge"));
        var lease = game.Test.Await(navigator.LoadAdditiveSceneAsync("shop"));

        // The count stays at 2 because the handles of the preloads now belong to the entered
        // scenes.
        game.AssertState(["merge", "shop"], handles: 2);
        Assert.Equal(("merge", "shop"), (game.Scenes.Active.Name, lease.Scene.Name));
        // Three scopes serve every load above: menu is built in and takes none, and merge and shop
        // reuse those of their preloads.
        Assert.Equal(
            [
                "scene:navigator:1 scene-navigator:scene/home",
                "scene:navigator:2 scene-navigator:scene/merge",
                "scene:navigator:3 scene-navigator:scene/shop",
            ],
            provider.Scopes.Select(scope => $"{scope.Id} {scope.Label}"));
    }

    [Fact]
    public void A_preload_that_is_still_downloading_holds_up_only_the_navigation_that_takes_it()
    {
        using var game = new ServedGame();
        // The hold has to be in place before the preload sends its request.
        var download = game.HoldBack("scene/home");
        navigator.BeginPreloadScene("home");

        game.Test.Await(navigator.LoadSceneAsync("merge"));
        var entering = navigator.LoadSceneAsync("home");
        // One handle is merge and the other the unfinished preload; merge stays until home has
        // arrived.
        game.AssertState(["merge"], handles: 2);
        download.SetResult();
        game.Test.Await(entering);

        game.AssertState(["home"], handles: 1);
        Assert.Equal(2, provider.Scopes.Count);
    }

    [Fact]
    public void A_preload_entered_right_after_a_synchronous_load_is_the_scene_that_stays()
    {
        using var game = new ServedGame();
        navigator.BeginPreloadScene("home");
        game.Test.Await(Task.WhenAll(provider.SceneLoads));

        // The built-in scene appears only in a later step. The navigation to home must wait for
        // it, or "loading" would come last and replace home.
        navigator.LoadScene("loading");
        game.Test.Await(navigator.LoadSceneAsync("home"));

        game.AssertState(["home"], handles: 1);
        Assert.Single(provider.Scopes);
    }

    [Theory]
    [InlineData(SceneLoadMode.Single)]
    [InlineData(SceneLoadMode.Additive)]
    public void A_failed_preload_is_released_and_the_scene_loaded_afresh(SceneLoadMode mode)
    {
        using var game = new ServedGame();
        // The fault strikes once, so the preload gets the 404 and the fresh request that follows
        // is answered normally.
        game.Server.Inject("scene/home", Faults.Status(404), times: 1);
        Begin(mode, "home");

        game.Test.Await(mode == SceneLoadMode.Single ? navigator.LoadSceneAsync("home") : navigator.LoadAdditiveSceneAsync("home"));

        game.AssertState(["home"], handles: 1);
        // The scope of the failed preload is released and the second one, which holds the entered
        // scene, is still live.
        Assert.Equal([true, false], provider.Scopes.Select(scope => scope.IsReleased));
    }

    /// <summary>
    /// A name discards only the preload it matches, while null or a blank name discards whichever
    /// is held.
    /// </summary>
    [Theory]
    [InlineData(SceneLoadMode.Single, "scene_merge")]
    [InlineData(SceneLoadMode.Single, null)]
    [InlineData(SceneLoadMode.Additive, "scene_merge")]
    [InlineData(SceneLoadMode.Additive, " ")]
    public void A_preload_ends_with_the_next_one_or_when_it_is_discarded(SceneLoadMode mode, string? discardedName)
    {
        using var game = new ServedGame();
        Action<string?> discard = mode == SceneLoadMode.Single ? navigator.DiscardPreloadedScene : navigator.DiscardPreloadedAdditiveScene;
        Begin(mode, "home");
        Begin(mode, "merge");
        // By now merge has taken the place of home, so this name matches nothing and one handle
        // must remain.
        discard("home");
        game.Test.Await(Task.WhenAll(provider.SceneLoads));
        game.AssertState([], handles: 1);

        discard(discardedName);

        game.AssertState([], handles: 0);
    }

    [Fact]
    public void Blank_names_built_in_scenes_and_missing_catalogs_start_no_preload()
    {
        using var game = new ServedGame();

        navigator.BeginPreloadScene(" ");
        navigator.BeginPreloadScene("menu");
        // Comes after the blank and built-in names so that those are turned down with the catalog
        // ready; only "home" meets a catalog that is not.
        AssetDeliveryCatalogReadiness.Reset();
        navigator.BeginPreloadScene("home");

        Assert.Empty(provider.Scopes);
    }

    private void Begin(SceneLoadMode mode, string sceneName)
    {
        if (mode == SceneLoadMode.Single)
            navigator.BeginPreloadScene(sceneName);
        else
            navigator.BeginPreloadAdditiveScene(sceneName);
    }

    /// <summary>The real provider, with a record of the scopes and scene loads that the navigator asked of it.</summary>
    private sealed class WatchedProvider : IAssetProvider
    {
        private readonly AssetDeliveryAssetProvider inner = new();

        /// <summary>
        /// Kept in order of creation; released scopes stay in the list, so a test can look at their
        /// IsReleased.
        /// </summary>
        public List<IAssetScope> Scopes { get; } = [];

        /// <summary>
        /// Each task is recorded as soon as its load starts, so a test can wait for a preload, for
        /// which the navigator returns no task.
        /// </summary>
        public List<Task<bool>> SceneLoads { get; } = [];

        public IAssetScope CreateScope(string? id, object? owner, string? label)
        {
            Scopes.Add(inner.CreateScope(id, owner, label));
            // Returns the very scope that was recorded, so a test sees its state change as the
            // navigator releases it.
            return Scopes[^1];
        }

        public Task<bool> LoadSceneAsync(string key, SceneLoadMode mode, bool activateOnLoad, IAssetScope scope)
        {
            SceneLoads.Add(inner.LoadSceneAsync(key, mode, activateOnLoad, scope));
            return SceneLoads[^1];
        }

        public Task<AssetLocationProbeResult> LoadResourceLocationsAsync(string key, Type? assetType, IAssetScope scope) =>
            inner.LoadResourceLocationsAsync(key, assetType, scope);

        public bool TryGetCachedAsset<T>(string key, IAssetScope scope, [NotNullWhen(true)] out T? asset) where T : Asset =>
            inner.TryGetCachedAsset(key, scope, out asset);

        public Task<T?> LoadAssetAsync<T>(string key, IAssetScope scope) where T : Asset => inner.LoadAssetAsync<T>(key, scope);

        public Task<IReadOnlyList<T>> LoadAssetsAsync<T>(IEnumerable<string>? keys, IAssetScope scope) where T : Asset =>
            inner.LoadAssetsAsync<T>(keys, scope);

        public Task<SceneObject?> InstantiateAsync(string key, SceneObject? parent, IAssetScope scope, bool instantiateInWorldSpace) =>
            inner.InstantiateAsync(key, parent, scope, instantiateInWorldSpace);

        public void TrackInstance(IAssetScope scope, SceneObject? instance) => inner.TrackInstance(scope, instance);

        public void ReleaseScope(IAssetScope? scope) => inner.ReleaseScope(scope);
    }
}
