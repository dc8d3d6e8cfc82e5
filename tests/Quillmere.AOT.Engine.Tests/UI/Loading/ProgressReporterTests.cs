/*
 * Checks how AotLoadingProgressReporter turns startup reports into a stage, a bar value and log
 * lines. The reporter remembers what it last showed and logged, so the order of the reports
 * decides the result. It hands its output to a callback if given one, and otherwise to the global
 * loading screen.
 */
using Quillmere.AOT.UI.Loading;

namespace Quillmere.Launcher.Tests.UI.Loading;

public sealed class ProgressReporterTests
{
    /// <summary>
    /// A full code beats a prefix: "scene.ready" stays as it is, while "scene.ready.soon" falls
    /// back to "scene.prepare". Matching respects case, so "Backend.login" passes through
    /// unchanged, and an empty code gets the first stage.
    /// </summary>
    [Theory]
    [InlineData("startup.download.progress", "resources.download")]
    [InlineData("startup.download.plan", "resources.check")]
    [InlineData("hotupdate.entry", "runtime.load")]
    [InlineData("hotupdate.entry.done", "hotupdate.entry.done")]
    [InlineData("backend.liveops.fetch", "session.sync")]
    [InlineData("backend.login", "session.connect")]
    [InlineData("Backend.login", "Backend.login")]
    [InlineData("config.localization.load", "configuration.text")]
    [InlineData("scene.ready", "scene.ready")]
    [InlineData("scene.ready.soon", "scene.prepare")]
    [InlineData("", "startup.initialize")]
    public void The_narrowest_rule_folds_a_code(string code, string stage) =>
        Assert.Equal(stage, AotLoadingProgressReporter.ResolveStage(code));

    [Fact]
    public void The_bar_moves_back_only_for_a_new_stage_or_after_an_unknown_amount_and_only_downloads_show_details()
    {
        using var test = LoadingStage.Create();
        var shown = new List<(string Detail, float Progress)>();
        var reporter = new AotLoadingProgressReporter((_, detail, progress) => shown.Add((detail, progress)));

        // 0.5 is shown, 0.3 is held at 0.5 and so sends nothing new, -4 becomes -1 for unknown,
        // 0.3 may then show, and 1.7 is capped at 1. Five reports give four entries.
        foreach (var progress in new[] { 0.5f, 0.3f, -4, 0.3f, 1.7f })
            reporter.Report(new("hotupdate.manifest.parse", "Parsing", progress, "hidden"));
        reporter.Report(new("addressables.download.progress", "", 0.2f, "2 MB"));
        // Shares a stage with the report before it, so 0.1 is held at 0.2; the new detail alone
        // causes the entry.
        reporter.Report(new("startup.download.progress", "", 0.1f, "3 MB"));

        Assert.Equal([("", 0.5f), ("", -1), ("", 0.3f), ("", 1), ("2 MB", 0.2f), ("3 MB", 0.2f)], shown);
    }

    [Fact]
    public void A_line_is_logged_for_each_new_percent_and_for_each_new_message_without_one()
    {
        using var test = LoadingStage.Create();
        var reporter = new AotLoadingProgressReporter();
        // Moves the clock by half a second before each report, which makes the elapsed and delta
        // values exact.
        void Report(string code, string message, float progress)
        {
            test.Clock.Advance(TimeSpan.FromSeconds(0.5));
            reporter.Report(new(code, message, progress, null));
        }

        Report("release.check", "One", 0.4567f);
        // 45.67 and 45.99 are both 45 whole percent, so a new message alone logs nothing. The next
        // line therefore shows a delta of 1.000s, from 0.5 to 1.5.
        Report("release.check", "Two", 0.4599f);
        Report("", " ", -1);
        Report("", " ", -1);
        Report("", "Three", -1);
        Report("scene.ready", "Four", 1.7f);

        Assert.Equal(
            [
                "[Quillmere.Startup] stage=release.check message=One progress=0.457 elapsed=0.500s delta=0.000s",
                "[Quillmere.Startup] stage=<empty> message=<empty> progress=<indeterminate> elapsed=1.500s delta=1.000s",
                "[Quillmere.Startup] stage=<empty> message=Three progress=<indeterminate> elapsed=2.500s delta=1.000s",
                "[Quillmere.Startup] stage=scene.ready message=Four progress=1.000 elapsed=3.000s delta=0.500s",
            ],
            test.Messages);
        // The screen takes its text from the stage and not from the message "Four".
        Assert.Equal("Entering Quillmere...", test.Screen().statusText.Text);
    }
}
