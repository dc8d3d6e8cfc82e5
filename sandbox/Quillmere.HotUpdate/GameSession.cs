using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Logging;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.HotUpdate.Account;
using Quillmere.HotUpdate.Screens;

namespace Quillmere.HotUpdate;

/// <summary>The game of one signed-in player, from the launcher's hand-over to the next session reset.</summary>
internal sealed class GameSession
{
    private readonly IHotUpdateContext context;

    private GameSession(IHotUpdateContext context, PlayerAccount player, CancellationToken ended)
    {
        (this.context, Player, Ended) = (context, player, ended);
        Navigation = new Navigation(this);
    }

    public IServiceRegistry Services => context.Services;

    public HotUpdateManifest Manifest => context.Manifest;

    public IQuillLogger Logger => context.Logger;

    public PlayerAccount Player { get; }

    /// <summary>Cancelled by the session reset. Everything that waits takes it, so that nothing resumes in the next session.</summary>
    public CancellationToken Ended { get; }

    public Navigation Navigation { get; }

    public static async Task StartAsync(IHotUpdateContext context)
    {
        var lifetime = new CancellationTokenSource();
        context.Services.Get<IStartupSessionResetRegistry>().Register(lifetime.Cancel);

        var player = await SignIn.RunAsync(context, lifetime.Token);
        var game = new GameSession(context, player, lifetime.Token);
        AccountWatcher.Start(game);
        await game.EnterHomeAsync();
        game.ReportReady();
    }

    private async Task EnterHomeAsync()
    {
        Services.Get<IStartupProgressReporter>().Report(new("scene.prepare", "Opening the home screen", -1, ""));
        await Navigation.GoHomeAsync();

        // From here on the game shows its own downloads. The launcher's reporter would bring the loading screen back.
        Services.Register<IStartupProgressReporter>(Navigation);
    }

    // Only a report made before the start-up task ends makes this content the one to fall back on.
    private void ReportReady()
    {
        Logger.Info("[SampleGame] Home is ready.");
        Services.Get<IStartupStabilityReporter>().Report(new(
            StartupStabilityPoint.BusinessReady,
            Manifest.manifestId,
            Manifest.runtimeManifestSha256,
            ReasonCode: "home_entered",
            Engine.Current.Clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }
}
