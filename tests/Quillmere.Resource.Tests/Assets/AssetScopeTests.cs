/*
 * Checks what an asset scope promises: its names, its owner, and the return of everything loaded
 * through it, whether the release comes after the loads, during them or before. The tests call a
 * provider of their own, while a served game supplies the content and counts the open handles. A
 * witness component on the scene roots records the order of destruction.
 */
using Quillmere.Framework;

namespace Quillmere.Resource.Tests.Assets;

public sealed class AssetScopeTests
{
    /// <summary>
    /// The test framework creates the class anew for each case, so no scope or cached asset passes
    /// from one test to another.
    /// </summary>
    private readonly AssetDeliveryAssetProvider provider = new();

    /// <summary>
    /// A null label becomes the trimmed id. With both blank, the id is made up from 32 hexadecimal
    /// digits. The anchors in the patterns make a leftover space fail.
    /// </summary>
    [Theory]
    [InlineData(" shop ", null, "^shop$", "^shop$")]
    [InlineData("shop", " The shop ", "^shop$", "^The shop$")]
    [InlineData(" ", "", "^scope:[0-9a-f]{32}$", "^scope:[0-9a-f]{32}$")]
    public void Ids_and_labels_are_trimmed_or_made_up(string id, string? label, string idPattern, string labelPattern)
    {
        var scope = provider.CreateScope(id, label: label);

        Assert.Matches(idPattern, scope.Id);
        Assert.Matches(labelPattern, scope.Label);
    }

    [Fact]
    public async Task A_load_needs_a_scope_of_this_provider_unless_its_key_is_blank()
    {
        // A blank key, or no keys at all, is answered before the scope is looked at, so even a
        // null scope does no harm here.
        Assert.Null(await provider.LoadAssetAsync<Asset>(" ", null!));
        Assert.Null(await provider.InstantiateAsync("", null, null!));
        Assert.False(await provider.LoadSceneAsync("", SceneLoadMode.Single, true, null!));
        Assert.Same(AssetLocationProbeResult.Empty, await provider.LoadResourceLocationsAsync("", null, null!));
        Assert.Empty(await provider.LoadAssetsAsync<Asset>(null, null!));

        // The call itself must not throw. It hands back a task, and the missing scope shows only
        // when that is awaited.
        var withoutScope = provider.LoadAssetAsync<Asset>("key", null!);
        await Assert.ThrowsAsync<ArgumentNullException>("scope", () => withoutScope);
        // The cache lookup, unlike the loads, insists on a scope even for a blank key.
        Assert.Throws<ArgumentNullException>("scope", () => provider.TryGetCachedAsset<Asset>("", null!, out _));
        var foreign = Assert.Throws<ArgumentException>("scope", () => provider.TrackInstance(new ForeignScope(), null));
        // Only the start is compared, because the platform appends the parameter's name to the
        // message.
        Assert.StartsWith($"Unsupported asset scope implementation: {typeof(ForeignScope).FullName}", foreign.Message);
    }

    [Fact]
    public void Releasing_gives_everything_back_in_order_and_only_once()
    {
        using var game = new ServedGame();
        var (scope, destroyed) = (provider.CreateScope("s"), new List<string>());
        var text = game.Test.Await(provider.LoadAssetAsync<TextAsset>("text/a", scope))!;
        game.Test.Await(provider.LoadSceneAsync("scene/shop", SceneLoadMode.Additive, true, scope));
        game.Test.Await(provider.InstantiateAsync("template/card", null, scope));
        provider.TrackInstance(scope, new SceneObject("first"));
        provider.TrackInstance(scope, new SceneObject("second"));
        // The witnesses go on last, when the scene, the card and both tracked objects are all
        // among the roots.
        foreach (var root in game.Scenes.Roots)
            root.Add<Witness>().Destroyed = () => destroyed.Add(root.Name);

        scope.Dispose();
        game.AssertState([], handles: 0);
        // The order is the reverse of creation: shop was loaded first and goes last.
        Assert.Equal(["second", "first", "card", "shop"], destroyed);
        Assert.False(text.IsAlive);

        // A second release changes nothing and leaves one log message.
        provider.ReleaseScope(scope);
        Assert.Single(game.Test.Messages, "[Quillmere.Addressables] Asset scope already released: s");
    }

    [Fact]
    public void Loads_that_outlive_their_scope_give_back_what_they_produced()
    {
        using var game = new ServedGame();
        var scope = provider.CreateScope("s");
        var (text, sameText) = (provider.LoadAssetAsync<TextAsset>("text/a", scope), provider.LoadAssetAsync<TextAsset>("text/a", scope));
        var recipe = provider.LoadAssetAsync<Recipe>("data/untyped", scope);
        var card = provider.InstantiateAsync("template/card", null, scope);
        var shop = provider.LoadSceneAsync("scene/shop", SceneLoadMode.Additive, true, scope);
        // Five requests make four handles, as the two for the text share one. All are still under
        // way when the scope is released.
        Assert.Equal(4, game.Handles);

        scope.Release();

        Assert.All(new object?[] { game.Test.Await(text), game.Test.Await(sameText), game.Test.Await(recipe) }, Assert.Null);
        Assert.Null(game.Test.Await(card));
        Assert.False(game.Test.Await(shop));
        game.AssertState([], handles: 0);
        // Being overtaken by a release is normal, so it may log neither a warning nor an error.
        Assert.All(game.Test.Entries, entry => Assert.Equal(LogLevel.Info, entry.Level));
    }

    [Fact]
    public void A_released_scope_loads_and_keeps_nothing()
    {
        using var game = new ServedGame();
        var scope = provider.CreateScope("s");
        scope.Release();

        // An object handed to a released scope comes too late for the release, so it has to be
        // dealt with at once. The state check at the end covers it.
        provider.TrackInstance(scope, new SceneObject("late"));
        var probe = game.Test.Await(provider.LoadResourceLocationsAsync("text/a", null, scope));

        Assert.Equal((false, "Asset scope is released: s"), (probe.Succeeded, probe.ErrorMessage));
        Assert.Null(game.Test.Await(provider.LoadAssetAsync<TextAsset>("text/a", scope)));
        Assert.False(game.Test.Await(provider.LoadSceneAsync("scene/home", SceneLoadMode.Single, true, scope)));
        Assert.Empty(game.Server.Requests);
        game.AssertState([], handles: 0);
    }

    private sealed class Witness : Component
    {
        public Action? Destroyed { get; set; }

        protected override void OnDestroy() => Destroyed?.Invoke();
    }

    /// <summary>
    /// A scope that the provider did not make. Its release throws, so a provider that went on to
    /// use it would fail with the wrong exception.
    /// </summary>
    private sealed record ForeignScope(string Id = "", string Label = "", object? Owner = null, bool IsReleased = false) : IAssetScope
    {
        public void Release() => throw new NotSupportedException();

        public void Dispose() => Release();
    }
}
