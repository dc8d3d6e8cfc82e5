using Quillmere.Desktop.Screens;
using Quillmere.Framework;

namespace Quillmere.Desktop.Host;

/// <summary>
/// A screen of the host's that covers the game, outlives its scenes and keeps the focus from it until the player answers.
/// </summary>
internal sealed class HostSheet : Component
{
    private Action? cancel;

    public static bool IsAnyOpen => Engine.Current.Scenes.Find<HostSheet>() is not null;

    /// <param name="cancel">The answer that stands for the player's when the sheet is taken away.</param>
    public static HostSheet Open(string name, Action? cancel)
    {
        var screen = Widgets.Screen(name, ScreenOrder.HostSheet);
        screen.KeepAcrossScenes();
        Engine.Current.SetFocus(false);
        return screen.Add<HostSheet>(sheet => sheet.cancel = cancel);
    }

    public static void CancelAll()
    {
        foreach (var sheet in Engine.Current.Scenes.FindAll<HostSheet>())
            sheet.Cancel();
    }

    public void Cancel() => Close(cancel);

    /// <summary>Only the first answer counts: two fingers can lift from two buttons in one frame.</summary>
    public void Close(Action? answer)
    {
        if (!Owner.ActiveSelf)
            return;

        Owner.Discard();
        Engine.Current.SetFocus(!IsAnyOpen);
        answer?.Invoke();
    }

    // When the window itself gets the focus back, it is still the sheet's.
    protected override void OnUpdate() => Engine.Current.SetFocus(false);
}
