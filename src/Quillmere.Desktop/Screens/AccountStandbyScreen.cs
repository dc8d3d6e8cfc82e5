/*
 * Builds a sheet with a title, a message and two buttons, and passes their clicks to the two
 * callbacks from the caller. Show makes the panel and lets Stack place the rows below the header.
 * The exit callback is wired directly, while ComeBack wraps the other one, so that a HostException
 * becomes text on the panel. No static state is kept, so each call to Show makes a new screen.
 */
using System.Numerics;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;

namespace Quillmere.Desktop.Screens;

/// <summary>The host's signed-out screen. It hides the game for good: both of its buttons end the process.</summary>
internal static class AccountStandbyScreen
{
    private const float ContentWidth = 540;

    public static SceneObject Show(Action comeBack, Action exit)
    {
        var screen = Widgets.Screen("AccountStandby", ScreenOrder.HostSheet);
        screen.KeepAcrossScenes();
        screen.AddScrim().Color = Palette.Night;
        AddOwnEvents(screen);

        var panel = screen.AddSafeArea().Owner.AddPanel("Panel").Owner;
        // The inset is added on both sides so that rows of ContentWidth keep their margin. The
        // height is fixed and Stack does not check it: taller or further rows need a larger number
        // here.
        panel.GetOrAdd<UiRect>().Size = new Vector2(ContentWidth + 2 * Spacing.PanelInset, 680);
        var title = panel.AddHeader(Crests.Moon, UpdateText.Get("account.standby_title"));
        var message = panel.AddLabel("Message", TextStyle.Body, UpdateText.Get("account.standby_message"));
        var returnButton = panel.AddPrimaryButton("Return", UpdateText.Get("account.standby_return"));
        var exitButton = panel.AddSecondaryButton("Exit", UpdateText.Get("action.exit"));
        Stack((message, 150), (returnButton, ControlSize.ButtonHeight), (exitButton, ControlSize.ButtonHeight));
        screen.Add<UpdateFontBinding>(fonts => fonts.authoredFontFields = [title]);

        returnButton.Clicked += () => ComeBack(comeBack, message);
        exitButton.Clicked += exit;
        return screen;
    }

    // The game's own event system may go with its scene.
    private static void AddOwnEvents(SceneObject screen)
    {
        var events = new SceneObject("Events", screen);
        events.Add<PointerModule>();
        events.Add<UiEvents>();
    }

    private static void Stack(params ReadOnlySpan<(UiComponent Row, float Height)> rows)
    {
        // Offsets run upwards, hence the minus below. The message starts at PanelHeader, and the
        // first button at PanelHeader + 150 + Tight.
        var top = Spacing.PanelHeader;
        foreach (var (row, height) in rows)
        {
            row.Box.Place(Anchor.Top, new Vector2(0, -top), new Vector2(ContentWidth, height));
            top += height + Spacing.Tight;
        }
    }

    /// <summary>
    /// A HostException leaves the panel up with both buttons still wired; other exceptions pass
    /// through to the click.
    /// </summary>
    private static void ComeBack(Action comeBack, Label message)
    {
        try
        {
            comeBack();
        }
        catch (HostException exception)
        {
            Log.Warning($"[Host] {exception.Message}");
            message.Text = UpdateText.Get("update.reopen");
        }
    }
}
