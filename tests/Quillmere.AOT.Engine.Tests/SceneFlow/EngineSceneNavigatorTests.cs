/*
 * Checks that the navigator loads only registered scenes, finds them by file name whatever the
 * case, and throws refusals directly.
 */
using Quillmere.AOT.SceneFlow;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.SceneFlow;

public sealed class EngineSceneNavigatorTests
{
    [Fact]
    public void Only_built_in_scenes_load_and_a_refusal_is_thrown_at_the_call()
    {
        using var test = new TestEngine();
        test.Engine.Scenes.Register("Scenes/Harbour.scene", () => { });
        var navigator = new EngineSceneNavigator();

        // The task is discarded on purpose: the exception must come from the call itself, since
        // one stored in the task would go unnoticed here.
        Assert.Throws<ArgumentException>("sceneName", () => { _ = navigator.LoadSceneAsync(" "); });
        var refusal = Assert.Throws<InvalidOperationException>(() => { _ = navigator.LoadSceneAsync("Meadow"); });
        Assert.StartsWith("Scene 'Meadow' is not included in this Player build.", refusal.Message);

        Assert.True(navigator.LoadSceneAsync("HARBOUR").IsCompletedSuccessfully);
        test.Step();
        Assert.Equal("Harbour", test.Engine.Scenes.Active.Name);
    }
}
