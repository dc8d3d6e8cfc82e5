/*
 * Measures how soon the launcher shows its screens, where a warm start spends its time, and what
 * waiting at the gate costs. The screen times are taken from outside: a first, untimed launch
 * learns the colour of one pixel, and later launches are timed until the display shows it again.
 * That untimed launch also fills the data folder that warm launches reuse, so it must come first.
 * The split by stage comes from StageProbe inside the launcher.
 */
using System.Diagnostics;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Benchmarks;

internal static class StartupBenchmarks
{
    private const string Bare = "a bare window";
    private const string AtTheGate = "The first screen is visible.";

    /// <summary>
    /// Each text is searched for in the milestones of a launch, which begin at the first screen. It
    /// must appear after that in every launch, or the lookup throws.
    /// </summary>
    private static readonly (string Name, string Text)[] WarmStartStageLines =
    [
        ("access", "stage=access.discover"),
        ("release", "stage=release.preflight"),
        ("content", "stage=hotupdate.check"),
        ("plan", "stage=startup.download.plan"),
        ("ready", "stage=startup.content.ready"),
        ("entry", "stage=hotupdate.entry"),
        ("sign-in", "stage=platform.login"),
        ("home asked", "stage=scene.prepare"),
        ("home ready", Stage.HomeIsReady),
        ("home drawn", StageProbe.HomeDrawn),
    ];

    /// <summary>
    /// Time for the screen and the processor to calm down after a log line, before a pixel or the
    /// CPU time is read.
    /// </summary>
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Watching = TimeSpan.FromSeconds(4);

    public static Figure FirstScreen(Stage stage) => LoadingScreen(stage, "process start to the loading screen drawn", keepsData: true);

    /// <summary>The very first launch has no start-up profile from an earlier one.</summary>
    public static Figure FirstLaunch(Stage stage) => LoadingScreen(stage, "the same on the very first launch", keepsData: false);

    public static Figure WarmStart(Stage stage)
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 4 });
        using var data = Stage.ReturningPlayer();
        // The returning player's folder starts without content. This launch installs it, so the
        // timed ones find it in place.
        var homeIsDrawn = LearnScreenAt(Stage.HomeIsReady, stage, stage.Launcher(sandbox, data), y: 560);

        return Figure.OfTimes("warm start to the home scene", Launch, Bare, () => BareWindow(stage), limit: 4);

        TimeSpan Launch() => stage.TimeUntil(stage.Launcher(sandbox, data), homeIsDrawn);
    }

    /// <summary>Where the warm start's time goes: each stage line, and the home scene drawn, after the first screen.</summary>
    public static Figure WarmStartStages(Stage stage)
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 4 });
        using var data = Stage.ReturningPlayer();
        // The result is dropped: this launch only installs the content, so that the measured ones
        // are warm.
        Launch();

        var launches = Enumerable.Range(0, Figure.Runs).Select(_ => Launch()).ToList();
        var split = WarmStartStageLines.Select(line =>
        {
            // The first match counts if a text is logged more than once.
            var reached = launches.Select(milestones => milestones.First(milestone => milestone.Text.Contains(line.Text))).ToList();
            var milliseconds = Figure.Median(reached.Select(at => at.Milliseconds));
            var frames = Figure.Median(reached.Select(at => (double)at.Frames));
            // Both numbers count from the first screen, not from the stage before: "plan 120/7"
            // means 120 ms and 7 frames after it. Their medians are taken separately and may come
            // from different launches.
            return $"{line.Name} {milliseconds:F0}/{frames:F0}";
        });
        // There is no baseline and no target, so the verdict stays empty.
        return new Figure("warm start after the first screen, by stage (ms/frames)", string.Join(", ", split), "", "", "", Holds: null);

        IReadOnlyList<Milestone> Launch()
        {
            var command = stage.Launcher(sandbox, data);
            command.Environment["DOTNET_STARTUP_HOOKS"] = typeof(StageProbe).Assembly.Location;
            using var launcher = stage.Start(command);
            launcher.WaitForLine(StageProbe.HomeDrawn);
            stage.Close(launcher);
            // Read after the launcher has closed, when its output is complete.
            return StageProbe.Read(launcher.Output);
        }
    }

    public static Figure IdleAtTheGate(Stage stage)
    {
        using var sandbox = new TestSandbox();
        var share = Figure.Median(() =>
        {
            // An empty folder, not a returning player's, so that the launcher stops at the gate
            // and waits.
            using var data = new TemporaryFolder();
            using var launcher = stage.Start(stage.Launcher(sandbox, data));
            launcher.WaitForLine(AtTheGate);
            Thread.Sleep(Settling);

            var before = Process.GetProcessById(launcher.Id).TotalProcessorTime;
            Thread.Sleep(Watching);
            // CPU time divided by elapsed time, so 1 is one core fully busy. Over four seconds, 40
            // ms of work gives 1 %, and 80 ms already misses the target.
            return (Process.GetProcessById(launcher.Id).TotalProcessorTime - before) / Watching;
        });
        return new Figure("CPU while waiting at the gate", $"{share:P1}", "one core", "", "under 2 %", share < 0.02);
    }

    /// <summary>
    /// The colour is learned in the used folder in both cases. With keepsData the timed launches
    /// share that folder and what earlier launches left there; without it each gets a new, empty
    /// one.
    /// </summary>
    private static Figure LoadingScreen(Stage stage, string name, bool keepsData)
    {
        using var sandbox = new TestSandbox();
        using var used = new TemporaryFolder();
        var isDrawn = LearnScreenAt(AtTheGate, stage, stage.Launcher(sandbox, used), y: 470);

        return Figure.OfTimes(name, Launch, Bare, () => BareWindow(stage), limit: 2);

        TimeSpan Launch()
        {
            using var empty = new TemporaryFolder();
            return stage.TimeUntil(stage.Launcher(sandbox, keepsData ? used : empty), isDrawn);
        }
    }

    /// <summary>
    /// The bare window is the only thing on the display, so any colour but black at the watched
    /// point means that it has drawn.
    /// </summary>
    private static TimeSpan BareWindow(Stage stage) => stage.TimeUntil(stage.BareWindow(), () => stage.IsDrawn);

    // A screen is known by one pixel, which is the sunset on the loading screen and the first button on the home screen.
    private static Func<bool> LearnScreenAt(string line, Stage stage, ProcessStartInfo launch, int y)
    {
        using var launcher = stage.Start(launch);
        launcher.WaitForLine(line);
        Thread.Sleep(Settling);
        // The colour at this point must differ from that of the black display and of the screens
        // shown before, or the timing would end too early.
        var color = stage.Display.ColorAt(120, y);
        // The window has to go before the next start, which waits until the display is black
        // again.
        stage.Close(launcher);
        return () => stage.Display.ColorAt(120, y) == color;
    }
}
