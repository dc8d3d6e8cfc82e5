using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;

namespace Quillmere.Sandbox.Content;

/// <summary>The sample game's scenes and template, as documents for its bundles.</summary>
internal static class SampleScenes
{
    private static readonly Color Night = Color.FromRgb(0x131C30);
    private static readonly Color Ink = Color.FromRgb(0x1E2C4A);

    public static ObjectDocument Home() => Screen("Home");

    public static ObjectDocument Merge() => Screen("Merge");

    public static ObjectDocument Card()
    {
        var template = new ObjectDocument();
        var card = template.Add("Card").Placed(y: -200, width: 480, height: 120);
        card.Add<Picture>().Set("color", Ink);
        card.AddChild("Caption").Stretched().Add<Label>().Set("text", "Card");
        return template;
    }

    private static ObjectDocument Screen(string title)
    {
        var scene = new ObjectDocument();
        var canvas = scene.Add(title).Stretched();
        canvas.Add<Canvas>();
        canvas.Add<UiScaler>().Set("mode", UiScaleMode.FitWindow);
        canvas.AddChild("Backdrop").Stretched().Add<Picture>().Set("color", Night);
        canvas.AddChild("Emblem").Placed(y: 280, width: 256, height: 256)
            .Add<Picture>().Set("sprite", AssetReference.Bundled(SampleContent.EmblemPath));
        canvas.AddChild("Title").Placed(y: 60, width: 600, height: 120).Add<Label>().Set("text", title).Set("fontSize", 64f);
        return scene;
    }

    private static StoredObject Placed(this StoredObject target, float y, float width, float height)
    {
        target.Add<UiRect>().Set("position", new Vector2(0, y)).Set("extraSize", new Vector2(width, height));
        return target;
    }

    private static StoredObject Stretched(this StoredObject target)
    {
        target.Add<UiRect>().Set("minAnchor", Vector2.Zero).Set("maxAnchor", Vector2.One).Set("extraSize", Vector2.Zero);
        return target;
    }
}
