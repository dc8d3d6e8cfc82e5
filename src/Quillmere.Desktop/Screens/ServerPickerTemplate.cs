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
        var panel = AddColumnPanel(screen.AddSafeArea().Owner);

        screen.Add<StartupAccessServerSelectionView>(view =>
        {
            view.title = panel.AddLabel("Title", TextStyle.Title);
            view.information = panel.AddLabel("Information", TextStyle.Caption);
            view.editorDeviceId = AddIdentityField(panel, "DeviceId", "设备 ID");
            view.editorPlayerId = AddIdentityField(panel, "PlayerId", "玩家 ID（优先）");
            view.serverContainer = AddList(panel);
            view.serverTemplate = view.serverContainer.Owner.AddSecondaryButton("ServerTemplate");
            view.serverTemplate.Caption().Ellipsis = true;
            view.closeButton = panel.AddCloseButton("Close");
        });
        return screen;
    }

    private static SceneObject AddColumnPanel(SceneObject parent)
    {
        var panel = parent.AddPanel("Panel").Box.Place(Anchor.Centre, Vector2.Zero, new Vector2(PanelWidth)).Owner;
        panel.Add<StackLayout>(stack => (stack.Spacing, stack.Padding) = (Spacing.Small, new Insets(Spacing.PanelInset)));
        panel.Add<FitToContent>();
        return panel;
    }

    private static TextField AddIdentityField(SceneObject panel, string name, string placeholder)
    {
        var field = panel.AddTextField(name, placeholder);
        field.Label.FontSize = field.Placeholder.FontSize = TypeSize.Caption;
        return field;
    }

    private static UiRect AddList(SceneObject panel)
    {
        var viewport = UiRect.Create("Servers", panel);
        viewport.Height = ListHeight;
        viewport.Owner.Add<Picture>(dragArea => dragArea.Color = Color.Clear);
        viewport.Owner.Add<ClipMask>();

        var content = UiRect.Create("Content", viewport.Owner);
        content.Owner.Add<StackLayout>(stack => stack.Spacing = Spacing.Tight);
        content.Owner.Add<FitToContent>();
        viewport.Owner.Add<ScrollList>(list => list.Content = content);
        return content;
    }
}
