using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Resource;

namespace Quillmere.HotUpdate.Screens;

/// <summary>The component at the root of a scene. The scene in the bundle fills in its public fields.</summary>
internal abstract class GameScreen : Component
{
    public Label outcome = null!;

    private readonly List<Button> buttons = [];
    private IAssetScope? scope;

    protected GameSession Game { get; private set; } = null!;

    protected IAssetProvider Assets => Game.Services.Get<IAssetProvider>();

    /// <summary>Owns whatever this screen loads, until its scene goes.</summary>
    protected IAssetScope Scope => scope ??= Assets.CreateScope(Owner.Name, Owner, label: null);

    public Task OpenAsync(GameSession game)
    {
        Game = game;
        return FillAsync();
    }

    public void Say(string text) => outcome.Text = text;

    protected abstract Task FillAsync();

    protected override void OnDestroy() => scope?.Release();

    /// <summary>One action runs at a time. If it fails, the player reads <paramref name="failureText"/> and the cause is logged.</summary>
    protected void OnClick(Button button, Func<Task> action, string failureText)
    {
        buttons.Add(button);
        button.Clicked += async () => await RunAsync(action, failureText);
    }

    protected async Task<string> LoadTextAsync(string key) =>
        (await Assets.LoadAssetAsync<TextAsset>(key, Scope))?.Text ?? throw NotLoaded(key);

    protected async Task<SceneObject> InstantiateAsync(string key, UiRect parent) =>
        await Assets.InstantiateAsync(key, parent.Owner, Scope, instantiateInWorldSpace: false) ?? throw NotLoaded(key);

    private async Task RunAsync(Func<Task> action, string failureText)
    {
        buttons.ForEach(button => button.Interactable = false);
        Say("");
        try
        {
            await action();
        }
        catch (OperationCanceledException) when (Game.Ended.IsCancellationRequested)
        {
            // The session was reset, and the screen with it.
        }
        catch (Exception failure)
        {
            Game.Logger.Error($"[SampleGame] {failureText} {failure}");
            Game.Navigation.Say(failureText);
        }
        finally
        {
            buttons.ForEach(button => button.Interactable = true);
        }
    }

    private static InvalidOperationException NotLoaded(string key) => new($"{key} could not be loaded.");
}
