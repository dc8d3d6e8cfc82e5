/*
 * Follows a launch through its stages: Reach records a stage with its time, TryTake hands the rows
 * out in order, and Changed tells listeners. Begin sets up the shared Current, while the second
 * test builds its own instance.
 */
using Microsoft.Extensions.Time.Testing;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class StartupLaunchStagesTests
{
    [Fact]
    public void Each_stage_is_observed_once_until_the_game_is_entered()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1000));
        StartupLaunchStages.Begin(clock);
        var stages = StartupLaunchStages.Current!;

        // No time passes after this step, yet each later row costs 250 ms, so cost is counted from
        // the start of the launch and not from the previous stage.
        clock.Advance(TimeSpan.FromMilliseconds(250));
        StartupLaunchStages.ReachRemoteDownload("/data/local.bin");
        stages.Reach(LaunchStage.UpdateCheck);
        StartupLaunchStages.ReachRemoteDownload("HTTPS://cdn/a.bin");
        stages.Reach(LaunchStage.UpdateCheck);
        stages.Reach(LaunchStage.EnterGame);
        // Ignored, because entering the game closes the record. The local download path and the
        // repeated UpdateCheck above leave no row either.
        stages.Reach(LaunchStage.SdkLogin);

        List<(LaunchStage, long, long, bool)> rows = [];
        while (stages.TryTake(out var row)) rows.Add((row.Stage, row.CostMs, row.RecordedAtMs, row.DownloadStarted));
        Assert.Equal(
            [
                (LaunchStage.Engine, 0, 1000, false),
                (LaunchStage.UpdateCheck, 250, 1250, false),
                (LaunchStage.Download, 250, 1250, true),
                (LaunchStage.EnterGame, 250, 1250, true),
            ],
            rows);
    }

    [Fact]
    public void A_stage_reached_elsewhere_is_announced_on_the_thread_that_began_the_launch()
    {
        var elsewhere = SynchronizationContext.Current;
        var mainThread = new QueueContext();
        var changes = 0;

        SynchronizationContext.SetSynchronizationContext(mainThread);
        // Must be created while mainThread is current, since that is the context to which later
        // changes are posted.
        var stages = new StartupLaunchStages();
        stages.Changed += () => changes++;
        stages.Reach(LaunchStage.Engine);
        SynchronizationContext.SetSynchronizationContext(elsewhere);
        stages.Reach(LaunchStage.Download);
        stages.Reach(LaunchStage.Download);

        Assert.Equal(1, changes);
        // The first change was raised directly and this one was posted; the repeated stage posted
        // nothing. Running the callback raises the second change.
        Assert.Single(mainThread.Posted)();
        Assert.Equal(2, changes);
    }

    private sealed class QueueContext : SynchronizationContext
    {
        public List<Action> Posted { get; } = [];

        public override void Post(SendOrPostCallback callback, object? state) => Posted.Add(() => callback(state));
    }
}
