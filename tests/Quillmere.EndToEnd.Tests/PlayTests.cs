/*
 * Plays the built sandbox executable in a real window on a virtual display. That window does not
 * report what is on its screen, so a headless rehearsal first records where each text was clicked,
 * and the real run clicks the same places and follows progress through console lines. Window size
 * and locale must therefore match between the two. The second run reuses the first one's data
 * folder and port, so it starts from an installed game.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The two executables as a newcomer runs them: in the real window, with real clicks.</summary>
public sealed class PlayTests
{
    private const string HomeIsReady = "[SampleGame] Home is ready.";

    /// <summary>
    /// Serves both as the least time between two clicks and as the time a picture must stay
    /// unchanged to count as still.
    /// </summary>
    private static readonly TimeSpan BetweenClicks = TimeSpan.FromSeconds(1);

    [Fact]
    public void Play_takes_a_player_into_the_game_stays_up_across_a_restart_and_ends_with_its_window()
    {
        var places = Rehearse();
        using var display = new VirtualDisplay();
        using var data = new TemporaryFolder();
        var port = FreePort();

        // This block must end before the next start, because both processes use the same port and
        // data folder.
        using (var first = display.Start(Play(port, data.Path, "normal")))
        {
            var window = display.WaitForWindow(first);
            first.WaitForLine("[Host] The first screen is visible.");
            // The tick box gets a single click that is not repeated, so the screen has to be ready
            // for it.
            WaitUntilStill(first, window);
            Click(window, places[Words.TickBox]);
            ClickUntil(first, window, places[Words.TapToStart], "stage=access.discover");
            ClickUntil(first, window, places[Words.ConfirmDownload], "stage=startup.download.progress");
            ClickUntil(first, window, places[Words.Consent], "GameSDKMain DoInit");
            ClickUntil(first, window, places[Words.FirstAccount], "stage=scene.prepare");
            CloseAtHome(first, window);
        }

        using var updating = display.Start(Play(port, data.Path, "app-update"));
        updating.WaitForLine("stage=release.preflight");
        ClickUntil(updating, display.WaitForWindow(updating), places[Words.DownloadUpdate], "[Host] Restarting.");
        updating.WaitForLine(HomeIsReady);
        // The window is looked up again because the restart replaced the process that owned the
        // earlier one.
        CloseAtHome(updating, display.WaitForWindow(updating));
    }

    // The headless window has the same pixels, so a rehearsal in it tells where everything will be.
    private static Dictionary<string, Sight> Rehearse()
    {
        using var device = new Device(new ReleaseOptions { FillerBundles = 6 });
        device.Sandbox.Play(Sandbox.Backend.Scenario.AppUpdate);
        using var launch = device.Launch();
        launch.PlayUntil(Words.DownloadUpdate);
        launch.Click(Words.DownloadUpdate);
        launch.PlayToHome();
        launch.Close();
        // A text may have been clicked several times, which would be a duplicate key; the last
        // click is kept, as the one after which the rehearsal moved on.
        return launch.Clicks.GroupBy(click => click.Text).ToDictionary(clicks => clicks.Key, clicks => clicks.Last());
    }

    private static ProcessStartInfo Play(int port, string data, string scenario)
    {
        // The two projects' outputs lie side by side: from out/Quillmere.EndToEnd.Tests/debug this
        // goes up two levels to out, then down to out/Quillmere.Sandbox/debug.
        var build = new DirectoryInfo(AppContext.BaseDirectory);
        var sandbox = Path.Join(build.Parent!.Parent!.FullName, "Quillmere.Sandbox", build.Name, "quillmere-sandbox");
        var size = $"{HeadlessLauncher.Width}x{HeadlessLauncher.Height}";
        return new(sandbox, ["play", "--scenario", scenario, "--port", $"{port}", "--data", data, "--size", size, "--locale", "en-US"]);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, and disposing the listener on return releases
        // it for the sandbox.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // Until the gate is up, the spinner turns.
    private static void WaitUntilStill(WatchedProcess play, DisplayWindow window)
    {
        // Starting from an empty picture makes the first screenshot count as a change, so the
        // clock runs from a real picture.
        var (last, stillFor) = (Array.Empty<byte>(), Stopwatch.StartNew());
        play.WaitUntil(
            () =>
            {
                using var shot = window.Screenshot();
                if (!shot.Bytes.SequenceEqual(last))
                    (last, stillFor) = (shot.Bytes, Stopwatch.StartNew());
                return stillFor.Elapsed > BetweenClicks;
            },
            "a still screen");
    }

    /// <summary>
    /// Sights measure Y from the bottom and the display from the top: with a height of 960, a Y of
    /// 100 is clicked at 860.
    /// </summary>
    private static void Click(DisplayWindow window, Sight place) => window.Click((int)place.X, HeadlessLauncher.Height - (int)place.Y);

    /// <summary>
    /// Looks for the line before each click and clicks again after more than a second without it.
    /// The whole output is searched, so the line must not have been printed before this step.
    /// </summary>
    private static void ClickUntil(WatchedProcess play, DisplayWindow window, Sight place, string line)
    {
        var sinceClick = Stopwatch.StartNew();
        play.WaitUntil(
            () =>
            {
                var answered = play.Output.Any(written => written.Contains(line));
                if (!answered && sinceClick.Elapsed > BetweenClicks)
                {
                    Click(window, place);
                    sinceClick.Restart();
                }

                return answered;
            },
            $"'{line}' after clicking '{place.Text}'");
    }

    private static void CloseAtHome(WatchedProcess play, DisplayWindow window)
    {
        play.WaitForLine(HomeIsReady);
        window.Close();
        Assert.Equal(0, play.WaitForExit());
        Assert.DoesNotContain(play.Output, line => line.StartsWith("error", StringComparison.Ordinal));
    }
}
