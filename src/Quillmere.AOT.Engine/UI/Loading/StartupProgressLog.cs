/*
 * Logs start-up progress without repeats: Write reduces each report to a small state, compares it
 * with the last one logged and adds the time since this object was created and since the previous
 * line.
 */
using System.Globalization;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.UI.Loading;

/// <summary>One line whenever the stage code or the whole percent changes; without a percent, also when the message does.</summary>
internal sealed class StartupProgressLog
{
    private readonly double createdAtRealtime = Engine.Current.Time.Seconds;

    private double? lastLoggedAtRealtime;
    private (string StageCode, int? Percent, string? Message)? lastLogged;

    public void Write(StartupProgressReport report)
    {
        // The cast cuts off the fraction, so 0.425 and 0.429 are both 42 percent and log one line;
        // values above 1 count as 100 percent. A null progress keeps the percent null and brings
        // the message into the comparison.
        float? progress = report.HasDeterminateProgress ? MathF.Min(report.Progress01, 1) : null;
        var state = (report.StageCode, (int?)(progress * 100), progress is null ? report.Message : null);
        if (state == lastLogged)
            return;

        var now = Engine.Current.Time.Seconds;
        // The first line has a delta of 0. Skipped reports do not move the mark: lines logged at 2
        // s and 5 s give 3.000, even with a repeat at 3 s.
        var delta = now - (lastLoggedAtRealtime ?? now);
        (lastLogged, lastLoggedAtRealtime) = (state, now);
        Log.Info($"[Quillmere.Startup] stage={OrEmpty(report.StageCode)} message={OrEmpty(report.Message)}"
            + $" progress={(progress is { } known ? Number(known) : "<indeterminate>")}"
            + $" elapsed={Number(now - createdAtRealtime)}s delta={Number(delta)}s");
    }

    private static string OrEmpty(string text) => string.IsNullOrWhiteSpace(text) ? "<empty>" : text;

    private static string Number(IFormattable value) => value.ToString("0.000", CultureInfo.InvariantCulture);
}
