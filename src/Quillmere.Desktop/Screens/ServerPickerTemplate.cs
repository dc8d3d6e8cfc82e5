/*
 * Builds the server selection screen in code and registers it as a template under the view's
 * resource path. Build stacks a header and a body on a centred panel, then creates the controls
 * and assigns each to the view's field for it. AddIdentityField and AddList make the parts that
 * need more than one call.
 */
using System.Numerics;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>The testers' list of servers, on a panel over the loading screen.</summary>
internal static class ServerPickerTemplate
{
    private const float PanelWidth = 700;

    // The next row shows in part, which tells that the list scrolls.
    private const float ListHeight = 3.5f * (ControlSize.ButtonHeight + Spacing.Tight);

    public static void Register(BuiltInResources resources) =>
        resources.RegisterTemplate(StartupAccessServerSelectionView.ResourcePath, Build);

    private static SceneObject Build()
    {
        var screen = Widgets.Screen("StartupAccessServerSelection", ScreenOrder.ServerPicker);
        screen.AddScrim();
        var panel = screen.AddSafeArea().Owner.AddPanel("Panel").Box.Place(Anchor.Centre, Vector2.Zero, new Vector2(PanelWidth)).Owner;
        panel.Add<StackLayout>();
        panel.Add<FitToContent>();

        var header = UiRect.Create("Header", panel);
        header.Height = Spacing.PanelHeader;
        var body = UiRect.Create("Body", panel).Owner;
        // No padding at the top, because the header's height already reaches down to where content
        // starts.
        body.Add<StackLayout>(stack => (stack.Spacing, stack.Padding) = (Spacing.Small, new Insets(Spacing.PanelInset) { Top = 0 }));

        screen.Add<StartupAccessServerSelectionView>(view =>
        {
            view.title = header.Owner.AddHeader(Crests.Lantern);
            view.closeButton = header.Owner.AddCloseButton("Close");
            view.information = body.AddLabel("Information", TextStyle.Caption);
            view.editorDeviceId = AddIdentityField(body, "DeviceId", "设备 ID");
            view.editorPlayerId = AddIdentityField(body, "PlayerId", "玩家 ID（优先）");
            view.serverContainer = AddList(body);
            // The template row is made inside the list's content, so it has the parent and the
            // layout that the server rows need.
            view.serverTemplate = view.serverContainer.Owner.AddSecondaryButton("ServerTemplate");
            view.serverTemplate.Caption().Ellipsis = true;
        });
        return screen;
    }

    private static TextField AddIdentityField(SceneObject parent, string name, string placeholder)
    {
        var field = parent.AddTextField(name, placeholder);
        field.Label.FontSize = field.Placeholder.FontSize = TypeSize.Caption;
        return field;
    }

    /// <summary>
    /// Returns the content, not the viewport: rows added to it are stacked and scroll, while the
    /// viewport keeps its height and clips them.
    /// </summary>
    private static UiRect AddList(SceneObject parent)
    {
        var viewport = UiRect.Create("Servers", parent);
        viewport.Height = ListHeight;
        // A clear picture over the whole viewport, so that a drag can also start in the gaps
        // between rows.
        viewport.Owner.Add<Picture>(dragArea => dragArea.Color = Color.Clear);
        viewport.Owner.Add<ClipMask>();

        var content = UiRect.Create("Content", viewport.Owner);
        content.Owner.Add<StackLayout>(stack => stack.Spacing = Spacing.Tight);
        content.Owner.Add<FitToContent>();
        viewport.Owner.Add<ScrollList>(list => list.Content = content);
        return content;
    }
}
