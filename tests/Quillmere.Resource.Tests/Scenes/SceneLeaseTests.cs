/*
 * Checks additive loads and the leases that own their scenes. LoadAdditiveSceneAsync ends in a
 * lease, and TryRetainLoadedScene gives one for the navigator's current scene, which then stays
 * through later navigations until the lease is disposed. The tests load scenes through the
 * navigator, sometimes interfering through game.Scenes, and compare the outcome with AssertState.
 * Failure awaits a load that must fail and returns its message.
 */
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Scenes;

public sealed class SceneLeaseTests
{
    private readonly AssetDeliverySceneNavigator navigator = new();

    [Theory]
    [InlineData("menu", 0)]
    [InlineData("shop", 1)]
    public void Each_lease_owns_one_load_of_its_scene(string name, int handlesEach)
    {
        using var game = new ServedGame();
        game.Test.Await(navigator.LoadSceneAsync("loading"));
        var first = game.Test.Await(navigator.LoadAdditiveSceneAsync(name));
        var second = game.Test.Await(navigator.LoadAdditiveSceneAsync(name));
        game.AssertState(["loading", name, name], 2 * handlesEach);

        first.Dispose();
        // A second Dispose must do nothing; otherwise it could take the other scene of the same
        // name with it.
        first.Dispose();
        game.AssertState(["loading", name], handlesEach);
        Assert.Equal((false, true), (first.Scene.IsLoaded, second.Scene.IsLoaded));

        // Disposing on another thread only asks for the release: the handle count is unchanged
        // after Join, and the scene goes in the step that AssertState makes.
        var worker = new Thread(second.Dispose);
        worker.Start();
        worker.Join();
        Assert.Equal(handlesEach, game.Handles);
        game.AssertState(["loading"], handles: 0);
    }

    [Theory]
    [InlineData("loading", "loading", "menu")]
    [InlineData("faulty", "menu")]
    public void An_additive_load_starts_when_a_synchronous_load_has_ended_well_or_badly(string singleScene, params string[] objects)
    {
        using var game = new ServedGame();

        navigator.LoadScene(singleScene);
        var additive = navigator.LoadAdditiveSceneAsync("menu");
        // In this step the synchronous load ends, well or badly; the additive scene may appear
        // only afterwards.
        game.Test.Step();
        Assert.Null(game.Scenes.FindObject("menu"));
        game.Test.Await(additive);

        game.AssertState(objects, handles: 0);
    }

    [Theory]
    [InlineData("nowhere", "Addressables scene key was not found before additive load: scene/nowhere ")]
    [InlineData("shop", "Addressables additive scene load failed: scene/shop")]
    [InlineData("faulty", "Scene load completed without a new loaded scene.")]
    public void A_failed_additive_load_keeps_nothing_and_leaves_the_current_scene(string sceneName, string message)
    {
        using var game = new ServedGame();
        game.Server.Inject("scene/shop", Faults.ShortBody());
        game.Test.Await(navigator.LoadSceneAsync("home"));

        Assert.Equal(message, Failure(game, navigator.LoadAdditiveSceneAsync(sceneName)));
        game.AssertState(["home"], handles: 1);
    }

    [Fact]
    public void A_scene_replaced_before_its_lease_is_handed_out_is_not_mistaken_for_its_successor()
    {
        using var game = new ServedGame();
        var additive = navigator.LoadAdditiveSceneAsync("shop");
        // Unloads shop the moment it is reported as loaded, before the navigator can hand out its
        // lease. The mode check spares menu, which is loaded below.
        game.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (mode == SceneLoadMode.Additive)
                game.Scenes.Unload(scene);
        };
        game.Scenes.Load("menu");

        Assert.Equal("The loaded additive scene was retired before transfer.", Failure(game, additive));
        game.AssertState(["menu"], handles: 0);
    }

    [Fact]
    public void When_two_scenes_of_the_name_appear_the_navigator_gives_up_its_own()
    {
        using var game = new ServedGame();
        var additive = navigator.LoadAdditiveSceneAsync("menu");
        // Loaded past the navigator while its own load is running, so two new scenes are called
        // menu and the name no longer tells which is its own.
        var other = game.Scenes.Load("menu", SceneLoadMode.Additive).Scene;

        Assert.Equal("Scene load produced ambiguous scene identities.", Failure(game, additive));
        game.AssertState(["menu"], handles: 0);
        // One menu is left, and this shows that it is the other party's scene.
        Assert.True(other.IsLoaded);
    }

    [Theory]
    [InlineData("home", 1)]
    [InlineData("menu", 0)]
    public void A_retained_scene_outlives_navigations_until_its_lease_is_disposed(string name, int handles)
    {
        using var game = new ServedGame();
        game.Test.Await(navigator.LoadSceneAsync(name));
        var scene = game.Scenes.Active;

        Assert.True(navigator.TryRetainLoadedScene(scene, out var lease));
        // The scene already belongs to the first lease, so it cannot be retained twice.
        Assert.False(navigator.TryRetainLoadedScene(scene, out _));
        game.Test.Await(navigator.LoadSceneAsync("merge"));
        navigator.LoadScene("loading");
        // Merge has come and gone and its handle with it; what remains is the retained scene's,
        // one for home and none for menu.
        game.AssertState([name, "loading"], handles);

        lease.Dispose();
        game.AssertState(["loading"], handles: 0);
    }

    [Fact]
    public void Only_the_current_scene_of_an_idle_navigator_can_be_retained()
    {
        using var game = new ServedGame();
        bool Retains(Scene? scene) => navigator.TryRetainLoadedScene(scene, out _);
        game.Test.Await(navigator.LoadSceneAsync("menu"));
        var menu = game.Scenes.Active;

        var additive = navigator.LoadAdditiveSceneAsync("shop");
        // Menu is still current, but the additive load in progress means the navigator is not
        // idle.
        Assert.False(Retains(menu));
        // An additive scene has its own lease and is not the navigator's current scene.
        Assert.False(Retains(game.Test.Await(additive).Scene));
        Assert.False(Retains(null));

        navigator.LoadScene("loading");
        // The synchronous load is pending until the next step, so neither the old scene nor a new
        // one can be retained before it.
        Assert.False(Retains(menu));
        game.Test.Step();
        Assert.True(Retains(game.Scenes.Active));
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so an ObjectDisposedException, though derived from
    /// InvalidOperationException, would fail the test.
    /// </summary>
    private static string Failure(ServedGame game, Task load) =>
        Assert.Throws<InvalidOperationException>(() => game.Test.Await(load)).Message;
}
