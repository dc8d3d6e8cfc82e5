using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Scenes;

public sealed class ComponentTests
{
    private readonly List<string> journal = [];

    [Fact]
    public void A_template_creates_its_components_after_every_binding_is_set()
    {
        using var test = new TestEngine();
        var template = new Template(() =>
        {
            var root = Probe.Create("root", journal).Owner;
            Probe.Create("child", journal, root);
            journal.Add("bound");
            return root;
        });

        template.Instantiate();

        Assert.Equal(["bound", "root create", "root enable", "child create", "child enable"], journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_disabling_during_creation_suppresses_start()
    {
        using var test = new TestEngine();
        Probe.Create("a", journal, configure: probe => probe.On["create"] = self =>
        {
            self.Enabled = false;
            throw new InvalidOperationException("no bindings");
        });

        test.Step(2);

        Assert.Equal(["a create"], journal);
        Assert.Equal(["InvalidOperationException: no bindings"], test.Messages);
    }

    [Fact]
    public void Updates_follow_execution_order_and_activity()
    {
        using var test = new TestEngine();
        var parent = new SceneObject("parent");
        Probe.Create("a", journal, parent);
        Probe.Create("b", journal);
        Probe.Create("early", journal, configure: probe => probe.Order = -1);

        test.Step();
        parent.ActiveSelf = false;
        test.Step();

        Assert.Equal(
            ["early update", "a update", "b update", "a disable", "early update", "b update"],
            journal.Where(line => line.Split(' ')[1] is "update" or "disable"));
        Assert.Equal(2, test.Engine.Scenes.FindAll<Probe>().Count);
        Assert.Equal(3, test.Engine.Scenes.FindAll<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children_once()
    {
        using var test = new TestEngine();
        var parent = new SceneObject("parent");
        var child = Probe.Create("child", journal, parent);

        parent.Destroy();
        child.Owner.Destroy();
        Assert.True(child.IsAlive);
        test.Step();

        Assert.False(child.IsAlive || parent.IsAlive);
        Assert.Single(journal, "child destroy");
        Assert.Empty(test.Engine.Scenes.Roots);
    }
}
