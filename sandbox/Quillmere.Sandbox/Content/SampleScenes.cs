/*
 * Builds the home scene, the workshop scene and the card template as object documents. Both scenes
 * start from Frame, which returns the document, the screen component, and the header and panel to
 * fill. Each control is added to one of those blocks and at the same time set on a field of the
 * screen, which is how the module finds it. Blocks are stacks, so the order of the calls is the
 * order of the children.
 */
using System.Numerics;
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
    /// <summary>
    /// Matches the width of the buttons from AddButton, and fits both the header of 572 and the
    /// panel of 632.
    /// </summary>
    private const float TextWidth = 480;

    public static ObjectDocument Home()
    {
        var (scene, screen, header, panel) = Frame("Home", "HomeScreen");
        // Arguments are evaluated as the chain proceeds, so reordering these calls also reorders
        // the controls. The field names must match those of the module's HomeScreen, which no
        // compiler checks.
        screen.Set("greeting", AddTitle(header, ""))
            .Set("account", header.AddChild("Account").Sized(TextWidth, 40).AddText("", 28, Cream))
            .Set("version", header.AddChild("Version").Sized(TextWidth, 44).AddText("", 24, Mist))
            .Set("news", AddNewsSlot(header))
            .Set("workshop", panel.AddButton("Visit the workshop", primary: true))
            .Set("echo", panel.AddButton("Send an echo"))
            .Set("purchase", panel.AddButton("Buy ink"))
            .Set("accountCentre", panel.AddButton("Account centre"))
            .Set("outcome", AddOutcome(panel, "Each button tries a launcher service."));
        return scene;
    }

    public static ObjectDocument Merge()
    {
        var (scene, screen, header, panel) = Frame("Workshop", "WorkshopScreen");
        AddTitle(header, "Workshop");
        AddEmblem(panel, size: 120);
        // Title and emblem are not set on the screen, as they are fixed. The emblem was added
        // before this chain and therefore comes first in the panel.
        screen.Set("note", panel.AddChild("Note").Sized(TextWidth, 110).AddText("", 29, Ink))
            .Set("back", panel.AddButton("Back home", primary: true))
            .Set("outcome", AddOutcome(panel, "It stays on this device for your next visit."));
        return scene;
    }

    public static ObjectDocument Card()
    {
        var template = new ObjectDocument();
        // Stretched, so the card has no size of its own and takes that of its parent.
        var card = template.Add("Card").Stretched();
        card.AddSurface("Plate").Set("color", DeepTeal);
        // The margin counts at both sides: in a parent 446 wide the caption gets 446 - 2 * 16 =
        // 414.
        card.AddChild("Caption").Stretched(margin: 16).AddText("", 22, Cream);
        return template;
    }

    /// <summary>The backdrop, a header under the crest, and a panel for the controls.</summary>
    private static (ObjectDocument Scene, StoredComponent Screen, StoredObject Header, StoredObject Panel) Frame(string name, string screen)
    {
        var scene = new ObjectDocument();
        var root = scene.Add(name).Stretched();
        root.Add<Canvas>();
        var scaler = root.Add<UiScaler>().Set("mode", UiScaleMode.FitWindow);
        root.AddChild("Backdrop").Stretched().Add<Picture>().Set("sprite", Themed("Backdrop"));

        var blocks = root.AddChild("Blocks").Stretched();
        // OrientationLayout is given the scaler and the stack that places header and panel, so
        // both components have to exist by now.
        root.Add(InModule("OrientationLayout")).Set("scaler", scaler).Set("blocks", blocks.AddStack(spacing: 160));

        // On the home scene the header's children add up to 168 + 80 + 40 + 44 + 76 = 408 in
        // height, and to 454 with the padding of 30 and 16.
        var header = AddBlock(blocks, "Header", width: 572, spacing: 0, new Insets(0, Bottom: 30, 0, Top: 16));
        header.AddSurface("Plate").Set("color", Night);
        header.AddChild("Crest").Sized(400, 168).Add<Picture>().Set("sprite", Themed("QuillCrest"));

        // On the home scene four buttons of 96, the outcome of 72 and four gaps of 12 make 504,
        // and 636 with the padding.
        var panel = AddBlock(blocks, "Panel", width: 632, spacing: 12, new Insets(0, Bottom: 56, 0, Top: 76));
        panel.AddSurface("Panel");
        return (scene, root.Add(InModule(screen)), header, panel);
    }

    private static StoredObject AddBlock(StoredObject parent, string name, float width, float spacing, Insets padding)
    {
        var block = parent.AddChild(name).Stretched();
        // Sets a width only, unlike Sized, since the two scenes fill the same block with different
        // content.
        block.Add<LayoutSize>().Set("width", width);
        block.AddStack(spacing).Set("padding", padding);
        return block;
    }

    private static StoredComponent AddNewsSlot(StoredObject header)
    {
        var row = header.AddChild("News").Sized(540, 76);
        row.AddStack(spacing: 10).Set("direction", StackDirection.Right).Set("alignment", new Vector2(0.5f, 0));
        AddEmblem(row, size: 60);
        // Emblem, gap and slot take 60 + 10 + 446 = 516 of the row's 540. The slot's rectangle is
        // returned for the screen's 'news' field.
        return row.AddChild("Slot").AddBox(446, 60);
    }

    /// <summary>
    /// The image lives in the bundle 'common-ui', so the bundle of each scene that calls this must
    /// list that one among its dependencies.
    /// </summary>
    private static void AddEmblem(StoredObject parent, float size) =>
        parent.AddChild("Emblem").Sized(size, size).Add<Picture>().Set("sprite", AssetReference.Bundled(SampleContent.EmblemPath));

    /// <summary>
    /// The font is set after AddText, which has already chosen the body font. A long title shrinks
    /// to 52 * 0.7 = 36.4 at the least.
    /// </summary>
    private static StoredComponent AddTitle(StoredObject header, string text) =>
        header.AddChild("Title").Sized(TextWidth, 80).AddText(text, 52, Cream).Set("font", Themed("DisplayFont")).Set("bold", true);

    private static StoredComponent AddOutcome(StoredObject panel, string text) =>
        panel.AddChild("Outcome").Sized(TextWidth, 72).AddText(text, 24, InkSoft);

    /// <summary>
    /// Gives a type name with its assembly, such as 'Quillmere.HotUpdate.Screens.HomeScreen,
    /// Quillmere.HotUpdate'. Renaming or moving a component in the module breaks the scenes without
    /// a build error.
    /// </summary>
    private static string InModule(string component) => $"Quillmere.HotUpdate.Screens.{component}, Quillmere.HotUpdate";
}
