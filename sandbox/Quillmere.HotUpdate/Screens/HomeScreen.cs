/*
 * Fills the home scene with the player's name and account, wires its buttons, then loads the
 * release notes into a card. The button actions run through OnClick of the base class, which
 * disables the wired buttons meanwhile and shows the failure text when an action throws. An action
 * here therefore reports failure by throwing, and success by calling Say.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework.UI;
using Quillmere.HotUpdate.Online;

namespace Quillmere.HotUpdate.Screens;

internal sealed class HomeScreen : GameScreen
{
    public Label greeting = null!;
    public Label account = null!;
    public Label version = null!;
    public UiRect news = null!;
    public Button workshop = null!;
    public Button echo = null!;
    public Button purchase = null!;
    public Button accountCentre = null!;

    protected override async Task FillAsync()
    {
        greeting.Text = $"Welcome, {Game.Player.DisplayName}";
        account.Text = $"Account {Game.Player.AccountId}";
        version.Text = $"Content version {Game.Manifest.resourceVersion}";

        // Wired before the first await, so the buttons respond while the notes still load.
        OnClick(workshop, Game.Navigation.GoToWorkshopAsync, "The workshop could not be opened. Please try again.");
        OnClick(echo, SendEchoAsync, "The server did not answer. Please try again.");
        OnClick(purchase, BuyInkAsync, "The purchase did not go through.");
        OnClick(accountCentre, OpenAccountCentre, "The account centre is not available.");

        var notes = await LoadTextAsync("text/release-notes");
        var card = await InstantiateAsync("template/card", news);
        // Single throws unless the card's tree holds exactly one Label.
        card.GetAllInTree<Label>().Single().Text = notes;
    }

    private async Task SendEchoAsync() =>
        Say($"The server echoed: {await RealtimeEcho.SendAsync(Game, $"Hello from {Game.Player.DisplayName}")}");

    /// <summary>
    /// False means only that the player cancelled. A failed purchase throws, and OnClick's text
    /// appears instead.
    /// </summary>
    private async Task BuyInkAsync() => Say(await InkShop.BuyAsync(Game) ? "Purchase complete." : "Purchase cancelled.");

    // What the player does in there comes back as a session event, which the account watcher acts on.
    private Task OpenAccountCentre()
    {
        if (!Game.Services.Get<IPlatformAccountCenterService>().OpenAccountCenter())
            throw new InvalidOperationException("The login provider refused to open it.");

        Say($"Signed in as {Game.Player.DisplayName}.");
        return Task.CompletedTask;
    }
}
