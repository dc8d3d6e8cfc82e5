/*
 * Covers sessions that are reset, restarted or superseded while something is still under way.
 * Special test modules trigger the reset or restart from inside the game, and the tests check that
 * the old session leaves no warning, dialog or lost setting to its successor. Several launches on
 * one Device share its data folder, which is how attempts are counted across processes.
 */
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.EndToEnd.Tests;

public sealed class RecoveryTests
{
    private const string FallingBack = "Trying last-known-good manifest";

    /// <summary>
    /// The release version is all that differs between the cases, and selects how the module's
    /// start-up task ends.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_superseded_session_ends_without_a_trace_however_its_start_up_task_ends(int version)
    {
        using var device = new Device(new ReleaseOptions { Module = TestModules.ResetsWhileStarting, Version = version });
        var preferences = Path.Combine(device.DataFolder, "preferences.json");
        File.WriteAllText(preferences, """{"Quillmere.Startup.AccountStandby": 1}""");
        using var launch = device.Launch();

        launch.PlayUntil(() => launch.CountLines("The first session has ended.") == 1, "the second session");

        // The second session is still loading, so the end of the first must not have taken the
        // loading screen away.
        Assert.True(launch.Sees(Words.LoadingScreen));
        Assert.DoesNotContain(launch.Console, line => !line.StartsWith("info", StringComparison.Ordinal));
        Assert.Contains("AccountStandby", File.ReadAllText(preferences));
    }

    [Fact]
    public void A_stored_set_that_asks_for_a_restart_is_heard_and_is_blocked_at_its_fourth_attempt()
    {
        using var device = new Device(new ReleaseOptions { Module = TestModules.RestartsFromStoredSet });
        using (var install = device.Launch())
            install.PlayUntil(device.HasPromotedTheRelease, "the promotion");
        device.Sandbox.Play(Scenario.ManifestUnreachable);

        // Each attempt is a new process that falls back to the stored set and ends in a restart
        // request. The fourth, below, must offer Retry without falling back.
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            using var launch = device.Launch();
            launch.WaitUntil(() => launch.CountLines("manifestPath=") > 0, "the session's end");
            Assert.Equal(1, launch.CountLines(FallingBack));
            Assert.Contains("[Quillmere] Quillmere.AOT.Services.StartupProcessRestartRequiredException", launch.Errors[^1]);
        }

        using var blocked = device.Launch();
        blocked.WaitFor(Words.Retry);
        Assert.Equal(0, blocked.CountLines(FallingBack));
    }

    [Fact]
    public void A_superseded_session_does_not_ask_the_player_about_its_late_answer()
    {
        using var device = new Device(new ReleaseOptions { Module = TestModules.ResetsOnCue });
        var (server, cue, released) = (device.Sandbox.Server, device["cue"], new TaskCompletionSource());
        using var launch = device.Launch(("TEST_CUE_FILE", cue));
        launch.PlayUntil(device.HasPromotedTheRelease, "the promotion");
        var hold = Faults.HoldUntil(released.Task);
        server.ClearRequests();
        // The held request is answered with 404 once released, a late failure for a session that
        // is gone by then. With times: 1 the third session's own request passes, and it goes on to
        // the held bootstrap.
        server.Inject(ReleasePaths.Servers, (context, serve) => hold(context, held => Faults.Status(404)(held, serve)), times: 1);
        server.Inject(ReleasePaths.Bootstrap, hold);

        File.WriteAllText(cue, "");
        launch.WaitUntil(() => server.Count(ReleasePaths.Servers) > 0, "the second session's discovery");
        File.WriteAllText(cue, "");
        launch.WaitUntil(() => server.Count(ReleasePaths.Bootstrap) > 0, "the third session's preflight");
        // Releases both held requests together, so the second session's failure arrives while the
        // third is starting.
        released.SetResult();
        // Two entries are the first and third sessions; the second was superseded before it got
        // that far.
        launch.WaitUntil(() => launch.CountLines(TestModules.EnteredLine) == 2, "the third session's entry");
        launch.Close();

        Assert.DoesNotContain(launch.Console, line => !line.StartsWith("info", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_requested_as_the_start_ends_keeps_its_dialog()
    {
        using var device = new Device(new ReleaseOptions { Module = TestModules.RestartsOnceStarted });
        using var launch = device.Launch();

        launch.PlayUntil(() => launch.CountLines("manifestPath=") > 0, "the session's end");

        // Checked after the session's end has been logged, so a dialog that the ending session
        // took down with it would be missed here.
        launch.WaitFor(Words.Exit);
    }
}
