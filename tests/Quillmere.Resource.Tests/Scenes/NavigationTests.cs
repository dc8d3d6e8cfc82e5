/*
 * Checks how a navigator replaces the current scene, one navigation at a time. Each test builds a
 * ServedGame, whose constructor loads the catalog, and only then uses the navigator; awaiting
 * through game.Test runs the engine until a load ends. AssertState steps once more and compares
 * top-level objects and live handles. A catalog scene holds one handle and a built-in scene none,
 * so the count tells which loads are still owned.
 */
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Scenes;

public sealed class NavigationTests
{
    private readonly AssetDeliverySceneNavigator navigator = new();

    /// <summary>
    /// Leading slashes are dropped before backslashes are turned: "//town\square" loses its two
    /// slashes and becomes scene/town/square, while "\town" keeps its separator and becomes
    /// scene//town.
    /// </summary>
    [Theory]
    [InlineData("SCENE_Home", "scene/home")]
    [InlineData("Scene/HOME", "scene/home")]
    [InlineData("scene_museum_overview", "scene/museum-overview")]
    [InlineData("Scene/Other", "Scene/Other")]
    [InlineData(@"//town\square", "scene/town/square")]
    [InlineData(@"\town", "scene//town")]
    public void Names_resolve_to_catalog_keys(string name, string key) =>
        Assert.Equal(key, AssetDeliverySceneNavigator.ResolveSceneKey(name));

    [Fact]
    public void Navigations_take_turns_and_each_releases_the_scene_before_it()
    {
        using var game = new ServedGame();
        var (download, visited) = (game.HoldBack("scene/home"), new List<string>());
        game.Scenes.SceneLoaded += (scene, _) => visited.Add(scene.Name);

        // WhenAll runs through the Select at once, so all three navigations start here; the held
        // download of home keeps the other two queued. A synchronous load cannot queue and throws
        // instead.
        var queued = Task.WhenAll(new[] { "scene_home", "menu", "shop" }.Select(navigator.LoadSceneAsync));
        var busy = Assert.Throws<InvalidOperationException>(() => navigator.LoadScene("loading"));
        // Gives menu and shop the chance to overtake home while its download is held, which the
        // order in visited would show.
        game.Test.Step(5);
        download.SetResult();
        game.Test.Await(queued);

        Assert.Equal("A scene navigation is already in progress.", busy.Message);
        Assert.Equal(["home", "menu", "shop"], visited);
        game.AssertState(["shop"], handles: 1);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Only_a_synchronous_load_releases_the_catalog_scene_before_the_built_in_one_is_there(bool synchronous, int handlesMeanwhile)
    {
        using var game = new ServedGame();
        game.Test.Await(navigator.LoadSceneAsync("home"));

        if (synchronous)
            navigator.LoadScene("LOADING");
        else
            _ = navigator.LoadSceneAsync("Scenes/loading.scene");

        // Handles is read directly because AssertState would step the engine first and hide the
        // difference between the two modes.
        Assert.Equal(handlesMeanwhile, game.Handles);
        game.Test.Step();
        game.AssertState(["loading"], handles: 0);
    }

    /// <summary>
    /// The rows fail at different points: a key absent from the catalog, a bundle with wrong bytes,
    /// and a built-in scene whose builder throws.
    /// </summary>
    [Theory]
    [InlineData("nowhere", "Addressables scene key was not found before load: scene/nowhere")]
    [InlineData("scene_merge", "Addressables scene load failed: scene/merge")]
    [InlineData("faulty", "Scene load completed without a new loaded scene.")]
    public void A_failed_navigation_leaves_the_current_scene_and_frees_the_gate(string sceneName, string message)
    {
        using var game = new ServedGame();
        game.Server.Inject("scene/merge", Faults.WrongBytes());
        game.Test.Await(navigator.LoadSceneAsync("home"));

        var failure = Assert.Throws<InvalidOperationException>(() => game.Test.Await(navigator.LoadSceneAsync(sceneName)));

        Assert.Equal(message, failure.Message);
        game.AssertState(["home"], handles: 1);
        // A synchronous load throws while a navigation is in progress, so its success shows that
        // the gate is free.
        navigator.LoadScene("menu");
        game.AssertState(["menu"], handles: 0);
    }

    [Fact]
    public void A_synchronous_load_refuses_blank_names_and_catalog_scenes()
    {
        using var game = new ServedGame();
        game.Test.Await(navigator.LoadSceneAsync("home"));

        Assert.Throws<ArgumentException>("sceneName", () => navigator.LoadScene(" "));
        Assert.Equal(
            "Scene 'scene_merge' is not included in this Player build. "
            + "Use LoadSceneAsync so it can be loaded from Addressables key 'scene/merge'.",
            Assert.Throws<InvalidOperationException>(() => navigator.LoadScene("scene_merge")).Message);
        game.AssertState(["home"], handles: 1);
    }

    [Fact]
    public void Disposing_releases_all_that_the_navigator_owns_but_no_lease()
    {
        using var game = new ServedGame();
        game.Test.Await(navigator.LoadSceneAsync("home"));
        var lease = game.Test.Await(navigator.LoadAdditiveSceneAsync("shop"));
        navigator.BeginPreloadScene("merge");
        navigator.BeginPreloadAdditiveScene("home");
        // Left running on purpose, so that Dispose meets a current scene, a lease, two preloads
        // and an unfinished load together.
        var running = navigator.LoadAdditiveSceneAsync("merge");

        navigator.Dispose();
        navigator.Dispose();
        navigator.BeginPreloadScene("shop");

        Assert.Throws<ObjectDisposedException>(() => game.Test.Await(running));
        Assert.Throws<ObjectDisposedException>(() => game.Test.Await(navigator.LoadSceneAsync("menu")));
        Assert.Throws<ObjectDisposedException>(() => navigator.LoadScene("menu"));
        // Unfinished loads may need further frames to let go; the one handle left is that of the
        // shop lease.
        game.Test.RunUntil(() => game.Handles == 1);
        game.AssertState(["shop"], handles: 1);
        lease.Dispose();
        game.AssertState([], handles: 0);
        Assert.DoesNotContain(game.Test.Messages, message => message.Contains("already released"));
    }
}
