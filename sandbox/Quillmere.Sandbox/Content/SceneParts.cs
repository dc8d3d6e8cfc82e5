using System.Numerics;
using Quillmere.Framework;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;

namespace Quillmere.Sandbox.Content;

/// <summary>
/// The pieces of the sample's scenes, in the launcher's look. The theme's sprites and fonts are built into the application, so a bundle
/// only names them. Each call adds a child for its parent's stack to place.
/// </summary>
internal static class SceneParts
{
    public static readonly Color Ink = Color.FromRgb(0x21343F);
    public static readonly Color InkSoft = Color.FromRgb(0x5C686B);
    public static readonly Color Cream = Color.FromRgb(0xFDF5DF);
    public static readonly Color Mist = Color.FromRgb(0xBFD4D2);
    public static readonly Color Night = Color.FromRgb(0x0C1D2B);
    public static readonly Color DeepTeal = Color.FromRgb(0x143C4A);

    private static readonly Color InkOnGold = Color.FromRgb(0x47280F);

    public static AssetReference Themed(string name) => AssetReference.BuiltIn($"Quillmere/Theme/{name}");

    public static StoredComponent AddBox(this StoredObject target, float width, float height) =>
        target.Add<UiRect>().Set("extraSize", new Vector2(width, height));

    public static StoredObject Sized(this StoredObject target, float width, float height)
    {
        target.AddBox(width, height);
        target.Add<LayoutSize>().Set("width", width).Set("height", height);
        return target;
    }

    /// <summary>Covers the parent, less a margin at the sides.</summary>
    public static StoredObject Stretched(this StoredObject target, float margin = 0, float lift = 0)
    {
        target.AddBox(-2 * margin, 0).Set("minAnchor", Vector2.Zero).Set("maxAnchor", Vector2.One).Set("position", new Vector2(0, lift));
        return target;
    }

    public static StoredComponent AddStack(this StoredObject target, float spacing) =>
        target.Add<StackLayout>().Set("spacing", spacing).Set("alignment", new Vector2(0.5f)).Set("stretchesChildren", false);

    public static StoredComponent AddSurface(this StoredObject target, string sprite) =>
        target.Add<Picture>().Set("sprite", Themed(sprite)).Set("sliced", true);

    /// <summary>What the backend or a bundle supplies is shown as it is, and shrinks to fit.</summary>
    public static StoredComponent AddText(this StoredObject target, string text, float size, Color color) =>
        target.Add<Label>().Set("text", text).Set("font", Themed("BodyFont")).Set("color", color).Set("richText", false)
            .Set("fontSize", size).Set("minFontSize", size * 0.7f).Set("ellipsis", true);

    public static StoredComponent AddButton(this StoredObject panel, string caption, bool primary = false)
    {
        var button = panel.AddChild(caption).Sized(480, 96);
        button.AddSurface(primary ? "PrimaryButton" : "SecondaryButton");
        button.AddChild("Caption").Stretched(margin: 24, lift: 6).AddText(caption, 32, primary ? InkOnGold : Ink).Set("bold", true);
        return button.Add<Button>()
            .Set("hoverTint", new Color(1, 0.96f, 0.9f))
            .Set("pressedTint", new Color(0.88f, 0.79f, 0.7f))
            .Set("disabledTint", new Color(0.92f, 0.92f, 0.92f, 0.7f));
    }
}
