using System.Numerics;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Serialization;

public sealed class ObjectDocumentTests
{
    [Fact]
    public void A_captured_tree_comes_back_with_its_references_set_before_creation()
    {
        using var test = new TestEngine();
        test.Engine.Resources.Register("Texts/hello", () => new TextAsset("hello"));
        var root = new SceneObject("Root") { LocalPosition = new Vector3(1, 2, 3) };
        var child = new SceneObject("Child", root) { ActiveSelf = false };
        var (first, second) = (root.Add<Link>(), child.Add<Link>(link => link.Enabled = false));
        (first.Other, second.Other, second.Target) = (second, first, root);
        first.Asset = test.Engine.Resources.Load<TextAsset>("Texts/hello");
        first.Target = new SceneObject("Doomed");
        first.Target.Destroy();
        test.Step();

        var copy = Assert.Single(ObjectDocument.Parse(ObjectDocument.Capture(root).ToJson()).Instantiate());

        var (firstCopy, secondCopy) = (copy.Get<Link>()!, copy.Find("Child")!.Get<Link>()!);
        Assert.Equal((secondCopy, firstCopy, copy), (firstCopy.Other, secondCopy.Other, secondCopy.Target));
        Assert.Equal((root.LocalPosition, false, false), (copy.LocalPosition, secondCopy.Owner.ActiveSelf, secondCopy.Enabled));
        Assert.Same(first.Asset, firstCopy.Asset);
        Assert.Null(firstCopy.Target);
        Assert.True(firstCopy.WasLinkedAtCreation);
    }

    [Fact]
    public void A_reference_that_cannot_be_stored_is_refused_rather_than_lost()
    {
        using var test = new TestEngine();
        var outside = new SceneObject("A").Add<Link>(link => link.Target = new SceneObject("Elsewhere"));
        var pathless = new SceneObject("B").Add<Link>(link => link.Asset = new TextAsset(""));

        Assert.Throws<InvalidOperationException>(() => ObjectDocument.Capture(outside.Owner));
        Assert.Throws<InvalidOperationException>(() => ObjectDocument.Capture(pathless.Owner));
    }

    [Theory]
    [InlineData("""{ "id": 3, "type": "System.Diagnostics.Process, System.Diagnostics.Process" }""")]
    [InlineData("""{ "id": 3, "type": "Quillmere.Framework.Component, Quillmere.Framework" }""")]
    [InlineData("""{ "id": 3, "type": "Nothing.Here, ../Nowhere" }""")]
    [InlineData("""{ "id": 3, "type": null }""")]
    [InlineData("""{ "id": 2, "type": "LINK" }""")]
    [InlineData("""{ "id": 3, "type": "LINK", "fields": null }""")]
    [InlineData("""{ "id": 3, "type": "LINK", "fields": { "Other": { "$id": 9 } } }""")]
    [InlineData("""{ "id": 3, "type": "LINK", "fields": { "Other": { "$id": 1 } } }""")]
    [InlineData("""{ "id": 3, "type": "LINK", "fields": { "Asset": { "$builtIn": "nothing" } } }""")]
    [InlineData("null")]
    public void A_faulty_document_leaves_no_object_behind(string component)
    {
        using var test = new TestEngine();
        var json = $$"""{ "objects": [{ "id": 1, "components": [{ "id": 2, "type": "LINK" }, {{component}}] }] }""";

        Assert.Throws<InvalidDataException>(() => ObjectDocument.Parse(json.Replace("LINK", Link.TypeName)).Instantiate());
        Assert.Empty(test.Engine.Scenes.Roots);
    }

    [Theory]
    [InlineData("*")]
    [InlineData("&")]
    public void A_type_name_cannot_overflow_the_stack(string suffix) => ChildProcess.Run(
        arguments =>
        {
            var document = new ObjectDocument();
            document.Add("Root").Add($"System.Int32{new string(arguments[0][0], 300_000)}, System.Runtime");

            Assert.Throws<InvalidDataException>(() => document.Instantiate());
        },
        suffix);

    [Fact]
    public void Odd_values_in_stored_controls_do_not_stop_the_screen()
    {
        using var test = new TestEngine();
        test.Engine.Resources.Register("Fonts/none", () => FieldSerializer.Populate(new Font(), """{ "families": null }"""));
        var document = new ObjectDocument();
        var canvas = document.Add("Canvas");
        canvas.Add<Canvas>();
        canvas.AddChild("Null").Add<Label>().Set("text", null);
        canvas.AddChild("Fontless").Add<Label>().Set("text", "a").Set("font", AssetReference.BuiltIn("Fonts/none"));
        canvas.AddChild("Huge").Add<Label>().Set("text", "b").Set("fontSize", 1e12f).Set("minFontSize", 10);
        canvas.AddChild("Unbound").Add<TextField>();

        document.Instantiate();
        test.Step();

        Assert.All(test.Entries, entry => Assert.Contains(nameof(TextField), entry.StackTrace));
        Assert.True(test.Sees("a") && test.Sees("b"));
    }
}

public sealed class Link : Component
{
    public const string TypeName = "Quillmere.Framework.Tests.Serialization.Link, Quillmere.Framework.Tests";

    public Link? Other;
    public SceneObject? Target;
    public Asset? Asset;

    public bool WasLinkedAtCreation { get; private set; }

    protected override void OnCreate() => WasLinkedAtCreation = Other?.Other == this;
}
