using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void A_single_load_replaces_all_but_persistent_objects_and_retained_scenes()
    {
        using var test = new TestEngine();
        var scenes = test.Engine.Scenes;
        scenes.Register("Scenes/Next.scene", () => Probe.Create("next", journal));
        Probe.Create("old", journal);
        Probe.Create("kept", journal).Owner.KeepAcrossScenes();
        var retained = Load("retained", SceneLoadMode.Additive).Scene;
        retained.IsRetained = true;
        Load("additive", SceneLoadMode.Additive);
        test.Step();

        scenes.Load("NEXT");
        test.Step();

        Assert.Equal(["retained", "next", "kept"], scenes.Roots.Select(root => root.Name));
        Assert.Equal("Next", scenes.Active.Name);
        Assert.True(journal.IndexOf("old destroy") < journal.IndexOf("next create"));

        scenes.Unload(retained);
        test.Step();
        Assert.Equal([scenes.Active], scenes.Loaded);
    }

    [Fact]
    public void A_held_back_load_replaces_and_blocks_nothing_until_it_is_activated()
    {
        using var test = new TestEngine();
        var held = Load("held", SceneLoadMode.Single, activate: false);
        var dropped = Load("dropped", SceneLoadMode.Single, activate: false);

        Assert.True(test.Await(Load("current", SceneLoadMode.Single).Completion));
        Assert.Equal("current", test.Engine.Scenes.Active.Name);

        test.Engine.Scenes.Unload(dropped.Scene);
        held.Activate();
        Assert.True(test.Await(held.Completion));
        Assert.False(test.Await(dropped.Completion));
        Assert.Equal([held.Scene], test.Engine.Scenes.Loaded);
    }

    [Fact]
    public void A_scene_that_cannot_be_built_leaves_the_current_one_and_nothing_of_its_own()
    {
        using var test = new TestEngine();
        var current = new SceneObject("current");

        var load = test.Engine.Scenes.Load("broken", () =>
        {
            Probe.Create("half", journal).Owner.KeepAcrossScenes();
            throw new InvalidDataException();
        }, SceneLoadMode.Single);

        Assert.False(test.Await(load.Completion));
        Assert.IsType<InvalidDataException>(load.Failure);
        Assert.Equal([current], test.Engine.Scenes.Roots);
        Assert.Empty(journal);
    }

    private SceneLoad Load(string name, SceneLoadMode mode, bool activate = true) =>
        Engine.Current.Scenes.Load(name, () => Probe.Create(name, journal), mode, activate);
}
