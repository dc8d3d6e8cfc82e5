/*
 * Shows a note from the downloaded content; the back button is wired first, so it works during the
 * load.
 */
using Quillmere.Framework.UI;

namespace Quillmere.HotUpdate.Screens;

internal sealed class WorkshopScreen : GameScreen
{
    public Label note = null!;
    public Button back = null!;

    protected override async Task FillAsync()
    {
        OnClick(back, Game.Navigation.GoHomeAsync, "Home could not be opened. Please try again.");
        note.Text = await LoadTextAsync("text/merge-note");
    }
}
