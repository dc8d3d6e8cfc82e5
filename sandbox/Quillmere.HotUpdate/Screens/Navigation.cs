using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.HotUpdate.Screens;

/// <summary>Takes the player from scene to scene, each after the download of the content that it requires.</summary>
internal sealed class Navigation(GameSession game) : IStartupProgressReporter
{
    private GameScreen? current;

    public Task GoHomeAsync() => EnterAsync("scene/home", AssetDeliveryRequiredSetRequest.P1HomeEntry());

    public Task GoToWorkshopAsync() => EnterAsync("scene/merge", AssetDeliveryRequiredSetRequest.P1MergeEntry());

    /// <summary>Writes on the outcome line of whichever screen the player is looking at by now.</summary>
    public void Say(string text) => current?.Say(text);

    void IStartupProgressReporter.Report(StartupProgressReport report) => Say($"Downloading… {report.Detail}");

    private async Task EnterAsync(string sceneKey, AssetDeliveryRequiredSetRequest requiredSet)
    {
        await DownloadAsync(requiredSet).WaitAsync(game.Ended);
        game.Ended.ThrowIfCancellationRequested();
        await game.Services.Get<ISceneNavigator>().LoadSceneAsync(sceneKey);
        game.Ended.ThrowIfCancellationRequested();

        current = Engine.Current.Scenes.Find<GameScreen>() ?? throw new InvalidOperationException($"{sceneKey} has no screen.");
        await current.OpenAsync(game);
    }

    // The scheduler returns at once for a set that is on the device, and throws for one that it cannot get.
    private async Task DownloadAsync(AssetDeliveryRequiredSetRequest requiredSet)
    {
        var plan = await game.Services.Get<IAssetDeliveryDownloadPlanner>().CreateRequiredPlanAsync(game.Manifest, requiredSet);
        await game.Services.Get<IAssetDeliveryDownloadScheduler>().DownloadRequiredAsync(game.Manifest, plan);
    }
}
