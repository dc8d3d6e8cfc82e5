/*
 * Checks that copying a scene object remaps references that point inside the copied tree, keeps
 * those that point outside it, and leaves event listeners behind.
 */
using Quillmere.Framework.UI;
using Quillmere.Testing;
using SkiaSharp;

namespace Quillmere.Framework.Tests.UI;

public sealed class CopyTests
{
    [Fact]
    public void A_copy_of_a_hidden_button_looks_the_same_but_has_its_own_bindings_and_no_listeners()
    {
        using var screen = new TestScreen();
        var clicks = new List<string>();
        var original = screen.AddButton(new Rect(100, 100, 200, 60), "Server", () => clicks.Add("original")).Owner;
        // One target lies inside the copied tree and one outside it, so the copy must swap the
        // first for its own child and share the second.
        original.Add<Bindings>().Targets = [original.Children[0], screen.Root];
        original.ActiveSelf = false;

        var copy = original.Copy(screen.Root);
        copy.ActiveSelf = true;
        copy.Get<Button>()!.Clicked += () => clicks.Add("copy");

        Assert.Equal(SKColors.Blue, screen.PixelAt(101, 101));
        screen.Test.Click("Server");
        Assert.Equal(["copy"], clicks);
        Assert.Equal([copy.Children[0], screen.Root], copy.Get<Bindings>()!.Targets);
        Assert.Equal([original.Children[0], screen.Root], original.Get<Bindings>()!.Targets);
    }

    private sealed class Bindings : Component
    {
        public List<SceneObject> Targets = [];
    }
}
