/*
 * Builds the picker's screen in code. CreateCanvas makes the root object, and BuildLayout hangs a
 * full-bleed blocker, a content root and a safe area under it; the title, the scrolling list and
 * the account area go into the safe area. Row makes the boxes of fixed size, and Fill and Write
 * put a picture or a label on a box. BuildLayout also sets optionButtons and accountStatus, which
 * Choose and ClearAccount use, so it has to run before a button can be clicked.
 */
using System.Numerics;
using Quillmere.AOT.Boot;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform;
using Quillmere.Platform.SafeArea;
using static Quillmere.Platform.QuillmereUiRootPolicy;

namespace Quillmere.AOT.UI.Loading;

public sealed partial class StartupEnvironmentSelectionTempView
{
    private const string FontPath = "Quillmere/Fonts/StartupMinimal_CN SDF";
    private const int SortingOrder = 32767;
    private const float OptionHeight = 112;
    private const float RowWidth = 630;

    private static readonly Color Blocker = new(0.045f, 0.055f, 0.06f, 0.985f);
    private static readonly Color Light = Color.FromRgb(0xF6F4DD);
    private static readonly Color Dark = Color.FromRgb(0x59504F);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    private static SceneObject CreateCanvas()
    {
        var root = new SceneObject(nameof(StartupEnvironmentSelectionTempView));
        root.Add<Canvas>(canvas => canvas.SortingOrder = SortingOrder);
        root.Add<UiScaler>(QuillmereCanvasScalerPolicy.ApplyPortraitReference);
        return root;
    }

    private void BuildLayout(IReadOnlyList<StartupEnvironmentOptionViewState> options)
    {
        Fill(UiRect.Create("InputBlocker", CreateFullBleedRoot(Owner, FullBleedRootName).Owner).Stretch(), Blocker);
        CreateContentRoot(Owner, ContentRootName);
        var safeArea = CreateSafeAreaRoot(Owner, SafeAreaRootName).Owner;
        safeArea.Add<SafeAreaApplier>();

        Write(Row("Title", safeArea, Top, y: -40, height: 70), "Select Test Environment", 42, Light);
        Fill(Row("Divider", safeArea, Top, y: -125, height: 2), Light);

        var list = AddList(safeArea);
        foreach (var (index, option) in options.Index())
            AddOption(list, index, option);

        AddAccountArea(Row("AccountSwitchArea", safeArea, Bottom, y: 30, height: 170).Owner);
    }

    /// <summary>
    /// The insets keep the list clear of the fixed rows: 220 at the bottom is more than the account
    /// area's offset of 30 plus its height of 170, and 150 at the top is more than the divider's
    /// 125.
    /// </summary>
    private static SceneObject AddList(SceneObject parent)
    {
        var list = Fill(UiRect.Create("EnvironmentList", parent).Stretch(left: 60, bottom: 220, right: 60, top: 150), Color.Clear);
        var viewport = UiRect.Create("Viewport", list).Stretch().Owner;
        viewport.Add<ClipMask>();

        var content = UiRect.Create("Content", viewport);
        // AddOption gives each row the same y of 0 and leaves the spacing to this stack. Three
        // options need 3 × 112 + 2 × 16 = 368 units.
        content.Owner.Add<StackLayout>(stack => stack.Spacing = 16);
        content.Owner.Add<FitToContent>();
        list.Add<ScrollList>(scroll => scroll.Content = content);
        return content.Owner;
    }

    /// <summary>
    /// The index is the option's position in the list given to Show, and it is what the caller gets
    /// back from Choose.
    /// </summary>
    private void AddOption(SceneObject list, int index, StartupEnvironmentOptionViewState option)
    {
        var button = AddButton(Row($"Environment_{index}", list, Top, y: 0, OptionHeight), $"{option.Name}\n{option.Address}");
        button.Clicked += () => Choose(index);
        optionButtons.Add(button);
    }

    private void AddAccountArea(SceneObject area)
    {
        AddButton(Row("ClearAccountButton", area, Top, y: 0, height: 84), "Switch Account").Clicked += ClearAccount;
        accountStatus = Write(Row("AccountStatus", area, Bottom, y: 0, height: 76), "Ready to clear local guest account cache.", 24, Light);
    }

    private static UiRect Row(string name, SceneObject parent, Vector2 anchor, float y, float height) =>
        UiRect.Create(name, parent).Place(anchor, new Vector2(0, y), new Vector2(RowWidth, height));

    /// <summary>
    /// The caption gets a child box of its own, while the picture and the button sit on the box
    /// itself.
    /// </summary>
    private static Button AddButton(UiRect box, string caption)
    {
        Write(UiRect.Create("Label", box.Owner).Stretch(left: 20, bottom: 6, right: 20, top: 6), caption, 30, Dark);
        return Fill(box, Light).Add<Button>();
    }

    private static SceneObject Fill(UiRect box, Color color) => box.Owner.Add<Picture>(picture => picture.Color = color).Owner;

    /// <summary>
    /// Text shrinks to half its size at the least, 30 to 15 for a button. Rich text is off, so tags
    /// in an option's name or address are shown as plain characters.
    /// </summary>
    private static Label Write(UiRect box, string text, float size, Color color) => box.Owner.Add<Label>(label =>
    {
        label.Font = Engine.Current.Resources.Load<Font>(FontPath) ?? Font.Default;
        (label.Text, label.Color, label.FontSize, label.MinFontSize) = (text, color, size, size / 2);
        (label.Bold, label.Ellipsis, label.RichText) = (true, true, false);
    });
}
