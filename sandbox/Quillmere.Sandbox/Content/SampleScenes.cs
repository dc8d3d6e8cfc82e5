using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;
using static Quillmere.Sandbox.Content.SceneParts;

namespace Quillmere.Sandbox.Content;

/// <summary>
/// The sample game's scenes and template, as documents for its bundles. They name the module's components and fields as text: the
/// module is not loaded where they are written.
/// </summary>
internal static class SampleScenes
{
    private const float BlockWidth = 632;
    private const float TextWidth = 480;

    public static ObjectDocument Home()
    {
        var (scene, screen, header, panel) = Frame("Home", "HomeScreen");
        screen.Set("greeting", AddTitle(header, ""))
            .Set("account", header.AddChild("Account").Sized(TextWidth, 42).AddText("", 28, Cream))
            .Set("version", header.AddChild("Version").Sized(TextWidth, 52).AddText("", 24, Mist))
            .Set("news", header.AddChild("News").AddBox(560, 92))
            .Set("workshop", panel.AddButton("Visit the workshop", primary: true))
            .Set("echo", panel.AddButton("Send an echo"))
            .Set("purchase", panel.AddButton("Buy ink"))
            .Set("accountCentre", panel.AddButton("Account centre"))
            .Set("outcome", AddOutcome(panel, "Each button tries one of the launcher's services."));
        return scene;
    }

    public static ObjectDocument Merge()
    {
        var (scene, screen, header, panel) = Frame("Workshop", "WorkshopScreen");
        AddTitle(header, "Workshop");
        screen.Set("note", panel.AddChild("Note").Sized(TextWidth, 130).AddText("", 29, Ink))
            .Set("back", panel.AddButton("Back home", primary: true))
            .Set("outcome", AddOutcome(panel, "It stays on this device for your next visit."));
        return scene;
    }

    public static ObjectDocument Card()
    {
        var template = new ObjectDocument();
        var card = template.Add("Card").Stretched();
        card.AddSurface("Plate").Set("color", Night with { A = 0.6f });
        card.AddChild("Caption").Stretched(margin: 24).AddText("", 24, Cream);
        return template;
    }

    /// <summary>The backdrop, a header under the emblem, and a panel for the controls.</summary>
    private static (ObjectDocument Scene, StoredComponent Screen, StoredObject Header, StoredObject Panel) Frame(string name, string screen)
    {
        var scene = new ObjectDocument();
        var root = scene.Add(name).Stretched();
        root.Add<Canvas>();
        var scaler = root.Add<UiScaler>().Set("mode", UiScaleMode.FitWindow);
        root.AddChild("Backdrop").Stretched().Add<Picture>().Set("sprite", Themed("Backdrop"));
        root.AddChild("Shade").Stretched().Add<Picture>().Set("color", Night with { A = 0.45f });

        var blocks = root.AddChild("Blocks").Stretched();
        root.Add(InModule("OrientationLayout")).Set("scaler", scaler).Set("blocks", blocks.AddStack(spacing: 20));

        var header = AddBlock(blocks, "Header", spacing: 4, padding: default);
        header.AddChild("Emblem").Sized(200, 200).Add<Picture>().Set("sprite", AssetReference.Bundled(SampleContent.EmblemPath));

        var panel = AddBlock(blocks, "Panel", spacing: 12, new Insets(76, Bottom: 56, 76, 76));
        panel.AddSurface("Panel");
        return (scene, root.Add(InModule(screen)), header, panel);
    }

    private static StoredObject AddBlock(StoredObject parent, string name, float spacing, Insets padding)
    {
        var block = parent.AddChild(name).Stretched();
        block.Add<LayoutSize>().Set("width", BlockWidth);
        block.AddStack(spacing).Set("padding", padding);
        return block;
    }

    private static StoredComponent AddTitle(StoredObject header, string text) =>
        header.AddChild("Title").Sized(BlockWidth, 104).AddText(text, 58, Cream).Set("font", Themed("DisplayFont")).Set("bold", true);

    private static StoredComponent AddOutcome(StoredObject panel, string text) =>
        panel.AddChild("Outcome").Sized(TextWidth, 76).AddText(text, 24, InkSoft);

    private static string InModule(string component) => $"Quillmere.HotUpdate.Screens.{component}, Quillmere.HotUpdate";
}
