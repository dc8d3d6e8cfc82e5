/*
 * Checks how the provider loads, shares, caches and refuses assets of a small served game. Each
 * test builds its own game and scope, starts loads as tasks and lets the test engine await them.
 * The count of open handles tells a real load from a cached answer, and shows that a failure
 * leaves nothing open. The last test also resets the static catalog readiness, which gates the
 * loads.
 */
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Assets;

public sealed class AssetLoadingTests
{
    [Fact]
    public void Requests_for_one_key_and_type_share_a_load_and_later_ones_hit_the_cache()
    {
        using var game = new ServedGame();
        var (provider, scope) = (game.Provider, game.Provider.CreateScope("s"));

        // Both requests start before either is awaited, so the second has to join a load in flight
        // and cannot simply hit the cache.
        var (first, second) = (provider.LoadAssetAsync<TextAsset>("text/a", scope), provider.LoadAssetAsync<TextAsset>("text/a", scope));
        var text = game.Test.Await(first)!;

        Assert.Equal("a", text.Text);
        Assert.Same(text, game.Test.Await(second));
        Assert.Same(text, game.Test.Await(provider.LoadAssetAsync<TextAsset>("text/a", scope)));
        Assert.True(provider.TryGetCachedAsset<TextAsset>("text/a", scope, out var cached) && cached == text);
        Assert.Equal(1, game.Handles);

        // The cache is kept by scope and by requested type. The same text asked for as a plain
        // Asset is a miss, and loading it so opens a second handle.
        Assert.False(provider.TryGetCachedAsset<TextAsset>("text/a", provider.CreateScope("other"), out _));
        Assert.False(provider.TryGetCachedAsset<Asset>("text/a", scope, out _));
        game.Test.Await(provider.LoadAssetAsync<Asset>("text/a", scope));
        Assert.Equal(2, game.Handles);
    }

    [Fact]
    public void A_failed_or_destroyed_asset_is_loaded_again()
    {
        using var game = new ServedGame();
        var scope = game.Provider.CreateScope("s");
        TextAsset? Load() => game.Test.Await(game.Provider.LoadAssetAsync<TextAsset>("text/a", scope));

        game.Server.Inject("text/a", Faults.WrongBytes());
        Assert.Null(Load());
        // No handle remains from the failed load, and the null is not remembered: the next request
        // goes out again.
        game.AssertState([], handles: 0);

        game.Server.ClearFaults();
        // The asset is destroyed behind the provider's back while its scope still holds it, so the
        // cached object must be checked for life before it is served again.
        Load()!.Destroy();
        Assert.True(Load()!.IsAlive);
    }

    [Fact]
    public void Several_keys_load_once_each_in_order_and_misses_leave_no_gap()
    {
        using var game = new ServedGame();
        // Of six keys, one is blank, one unknown, one repeated and one no text. That leaves b and
        // a, in the order of their first mention, with one handle each.
        string[] keys = ["text/b", " ", "text/none", "text/b", "template/card", "text/a"];

        var texts = game.Test.Await(game.Provider.LoadAssetsAsync<TextAsset>(keys, game.Provider.CreateScope("s")));

        Assert.Equal(["b", "a"], texts.Select(text => text.Text));
        Assert.Equal(2, game.Handles);
    }

    /// <summary>
    /// The last three columns are whether the load succeeds, whether it logs the fallback, and how
    /// many locations a probe finds. Probe and load may differ: text/untyped probes 0 locations as
    /// a TextAsset, yet loads.
    /// </summary>
    [Theory]
    [InlineData("data/typed", typeof(Recipe), true, false, 1)]
    [InlineData("data/untyped", typeof(Recipe), true, true, 1)]
    [InlineData("data/ambiguous", typeof(Recipe), false, false, 0)]
    [InlineData("text/a", typeof(Recipe), false, false, 0)]
    [InlineData("text/untyped", typeof(TextAsset), true, true, 0)]
    [InlineData("data/untyped", typeof(TextAsset), false, false, 0)]
    public void A_key_without_a_typed_location_falls_back_to_its_only_untyped_one(
        string key, Type type, bool loads, bool fallsBack, int probed)
    {
        using var game = new ServedGame();
        var (provider, scope) = (game.Provider, game.Provider.CreateScope("s"));

        var probe = game.Test.Await(provider.LoadResourceLocationsAsync(key, type, scope));
        // Finding no location is still a successful probe, and a probe asks nothing of the server.
        Assert.Equal((true, probed, 0), (probe.Succeeded, probe.LocationCount, game.Server.Requests.Count));

        Asset? asset = type == typeof(Recipe)
            ? game.Test.Await(provider.LoadAssetAsync<Recipe>(key, scope))
            : game.Test.Await(provider.LoadAssetAsync<TextAsset>(key, scope));

        var line = $"[Quillmere][Addressables] Resolved hot-update asset from untyped catalog location: {key} as {type.FullName}";
        Assert.Equal(loads, asset is Recipe { servings: 4 } or TextAsset { Text: "a" });
        Assert.Equal(fallsBack, game.Test.Messages.Contains(line));
        Assert.Equal(loads ? 1 : 0, game.Handles);
    }

    [Fact]
    public void A_failed_instance_or_scene_is_an_answer_and_keeps_no_handle()
    {
        using var game = new ServedGame();
        var scope = game.Provider.CreateScope("s");
        var parent = new SceneObject("parent");
        game.Server.Inject("scene/home", Faults.Status(404));

        var orphan = game.Provider.InstantiateAsync("template/card", parent, scope);
        // The parent dies between the start of the instantiation and its end, so the instance has
        // nowhere to go and the answer is null.
        parent.Destroy();

        Assert.Null(game.Test.Await(orphan));
        Assert.False(game.Test.Await(game.Provider.LoadSceneAsync("scene/home", SceneLoadMode.Single, true, scope)));
        // Only the instantiation logs an error. The scene's 404 is told by the false result alone.
        var error = Assert.Single(game.Test.Entries, entry => entry.Level == LogLevel.Error);
        Assert.StartsWith("[Quillmere][Addressables] prefab instantiate failed: Failed;key=template/card;ex=System.", error.Message);
        game.AssertState([], handles: 0);
    }

    [Fact]
    public void Until_the_catalogs_are_ready_only_cached_assets_are_served()
    {
        using var game = new ServedGame();
        var (provider, scope) = (game.Provider, game.Provider.CreateScope("s"));
        var cached = game.Test.Await(provider.LoadAssetAsync<TextAsset>("text/a", scope));
        AssetDeliveryCatalogReadiness.Reset();

        Assert.Same(cached, game.Test.Await(provider.LoadAssetAsync<TextAsset>("text/a", scope)));
        // The tasks are made before Assert.Throws runs, so a refusal must come through the task.
        // One thrown by the call itself would escape the assertion.
        AssertBlocked("asset load", provider.LoadAssetAsync<TextAsset>("text/b", scope));
        AssertBlocked("asset location probe", provider.LoadResourceLocationsAsync("text/b", null, scope));
        AssertBlocked("prefab instantiate", provider.InstantiateAsync("template/card", null, scope));
        AssertBlocked("scene load", provider.LoadSceneAsync("scene/home", SceneLoadMode.Single, true, scope));

        AssetDeliveryCatalogReadiness.MarkReady("again");
        Assert.NotNull(game.Test.Await(provider.LoadAssetAsync<TextAsset>("text/b", scope)));

        void AssertBlocked(string operation, Task load) => Assert.StartsWith(
            $"Addressables {operation} is blocked", Assert.Throws<InvalidOperationException>(() => game.Test.Await(load)).Message);
    }
}
