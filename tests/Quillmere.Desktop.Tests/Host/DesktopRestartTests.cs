/*
 * Checks how DesktopRestart hands over to a new process, what happens when that process cannot
 * start, and how the account standby screen leads to a restart. The handover runs in real child
 * processes: RestartOnce is the entry point of both the first run and its successor, and tells
 * them apart by the patience that Successor passes on. The two processes share a data folder,
 * where the run counter and a marker file coordinate them.
 */
using System.Diagnostics;
using Quillmere.AOT.Updates;
using Quillmere.Desktop.Host;
using Quillmere.Desktop.Launch;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Host;

public sealed class DesktopRestartTests
{
    [Fact]
    public void The_successor_waits_for_the_data_folder_and_goes_on_with_the_same_data_and_output()
    {
        using var folder = new TemporaryFolder();
        using var first = new WatchedProcess(ChildProcess.Command(RestartOnce, folder.Path));

        Assert.Equal(0, first.WaitForExit());
        Assert.Empty(first.Errors);
        // The second line comes from the successor, so finding it here proves that it inherited
        // the output of the first process.
        Assert.Equal(["run 1", "run 2"], first.Output);
    }

    [Fact]
    public void A_successor_that_cannot_start_is_a_host_failure_and_the_game_runs_on()
    {
        using var test = new TestEngine();
        var restart = new DesktopRestart(test.Engine, () => Successor.Start(new ProcessStartInfo(test.Folder["missing"])));

        Assert.Throws<HostException>(restart.Restart);
        Assert.False(test.Engine.IsQuitting);
    }

    [Theory]
    [InlineData("en-US", 540, 960)]
    [InlineData("ja-JP", 360, 800)]
    [InlineData("ko-KR", 960, 540)]
    public void The_standby_screen_outlasts_the_scene_and_restarts_only_when_the_player_comes_back(string locale, int width, int height)
    {
        using var test = new TestEngine(app => app with { Language = locale }, width, height);
        DesktopApplication.InstallBuiltIns(test.Engine);
        var restart = new DesktopRestart(test.Engine, startSuccessor: () => { });

        restart.ShowAccountStandby();
        // Loading in Single mode replaces the current scene, which the standby screen has to
        // survive without quitting the engine.
        test.Engine.Scenes.Load("next", () => { }, SceneLoadMode.Single);
        test.Step(2);
        Assert.Empty(test.UnreadableTexts());
        Assert.False(test.Engine.IsQuitting);

        test.Click(UpdateText.Get("account.standby_return"));
        Assert.Contains("[Host] Restarting.", test.Messages);
    }

    /// <summary>
    /// A first run has no patience, restarts and saves its number last. The successor has patience,
    /// leaves the marker, waits for the folder and stops after printing.
    /// </summary>
    private static void RestartOnce(string[] args)
    {
        var (folder, successorArrived) = (args[0], Path.Combine(args[0], "arrived"));
        var patience = Successor.ConsumePatience();
        if (patience > TimeSpan.Zero)
            File.WriteAllText(successorArrived, "");

        using var data = DataFolder.Claim(folder, patience);
        using var test = new TestEngine(app => app with { DataFolder = data.Path });
        // The first run reads 0 and prints 1. The successor reads the saved 1 and prints 2, but
        // only if it waited until the first had written its preferences.
        var run = test.Engine.Preferences.GetInt("runs") + 1;
        Console.WriteLine($"run {run}");
        if (run > 1)
            return;

        var restart = new DesktopRestart(test.Engine, () => Successor.Start(ChildProcess.Command(RestartOnce, folder)));
        restart.Restart();
        // A repeated request must not start another successor, whose output would add to the two
        // expected lines.
        restart.Restart();
        Assert.True(test.Engine.IsQuitting);

        // Saved only as the engine ends, while the successor is already knocking.
        test.RunUntil(() => File.Exists(successorArrived));
        // Keeps the folder claimed a little longer, so the successor has to wait for it and not
        // just find it free.
        Thread.Sleep(200);
        test.Engine.Preferences.SetInt("runs", run);
    }
}
