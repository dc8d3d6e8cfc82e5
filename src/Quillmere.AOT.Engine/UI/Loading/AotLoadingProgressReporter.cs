/*
 * Turns start-up reports into a title, a detail and a progress for the loading screen, and logs
 * them. ResolveStage maps a report's code to a display stage, Present merges its progress with
 * what that stage has reached, and the presentStage callback takes the result. The current stage
 * and the last values presented carry over between calls, so reports have to arrive in order.
 */
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;

namespace Quillmere.AOT.UI.Loading;

/// <summary>Folds the pipeline's many reports into the few stages that a player sees. Within a stage the bar never moves back.</summary>
/// <param name="presentStage">Takes the title, the detail and the progress; the loading screen by default.</param>
internal sealed class AotLoadingProgressReporter(Action<string, string, float>? presentStage = null) : IStartupProgressReporter
{
    private const string DownloadStage = "resources.download";

    private readonly Action<string, string, float> presentStage = presentStage ?? AotLoadingStatusView.SetGlobalStage;
    private readonly StartupProgressLog log = new();

    private string currentStage = "";
    private float currentStageProgress = -1;
    private (string? Title, string? Detail, float Progress) lastPresented = (null, null, -2);

    public void Report(StartupProgressReport report)
    {
        // The screen comes before the log, so a report whose presentation throws is not logged.
        Present(report);
        log.Write(report);
    }

    /// <summary>The display stage of a stage code. The first rule that fits wins.</summary>
    internal static string ResolveStage(string code)
    {
        // Narrow prefixes stand above the broad ones that would swallow them:
        // "startup.download.ready" gives resources.download, any other "startup.download." code
        // gives resources.check. A code without a rule becomes its own stage.
        return code switch
        {
            _ when Begins("access.") => "access.discover",
            _ when Begins("startup.download.progress", "startup.download.ready", "addressables.download") => DownloadStage,
            _ when Begins("startup.download.", "startup.content.") => "resources.check",
            _ when Begins("addressables.required", "addressables.verify", "addressables.ready") => "resources.check",
            _ when Begins("addressables.catalog") => "resources.catalog",
            _ when Begins("hotupdate.metadata", "hotupdate.assembly") || code == "hotupdate.entry" => "runtime.load",
            _ when Begins("backend.player_state", "backend.liveops", "backend.cloud_save") => "session.sync",
            _ when Begins("backend.") => "session.connect",
            _ when Begins("platform.login") => "session.login",
            _ when Begins("config.localization") => "configuration.text",
            _ when Begins("config.") => "configuration.load",
            "scene.ready" => "scene.ready",
            _ when Begins("scene.") => "scene.prepare",
            _ when Begins("release.", "hotupdate.manifest", "hotupdate.package") || code == "hotupdate.check" => "update.check",
            "" => "startup.initialize",
            _ => code,
        };

        bool Begins(params string[] prefixes) => Array.Exists(prefixes, prefix => code.StartsWith(prefix, StringComparison.Ordinal));
    }

    private void Present(StartupProgressReport report)
    {
        var stage = ResolveStage(report.StageCode);
        // A negative progress means indeterminate. Such a report is presented even when repeated,
        // and the next determinate one starts afresh. Within one stage, 0.4, 0.3 and 0.6 give 0.4,
        // 0.4 and 0.6.
        var progress = report.HasDeterminateProgress ? MathF.Min(report.Progress01, 1) : -1;
        var continues = stage == currentStage && progress >= 0;
        (currentStage, currentStageProgress) = (stage, continues ? MathF.Max(currentStageProgress, progress) : progress);

        var (title, detail) = (UpdateText.ForStage(stage), stage == DownloadStage ? report.Detail : "");
        if (continues && IsOnScreen(title, detail, currentStageProgress))
            return;

        presentStage(title, detail, currentStageProgress);
        lastPresented = (title, detail, currentStageProgress);
    }

    /// <summary>
    /// Compares with what was last presented, not last reported, so steps too small to show add up
    /// until one gets through.
    /// </summary>
    private bool IsOnScreen(string title, string detail, float progress) =>
        title == lastPresented.Title && detail == lastPresented.Detail && Floats.AreClose(progress, lastPresented.Progress);
}
