/*
 * Thins out the byte counts of one download and passes them to whatever shows the startup's
 * progress. Report sends a figure at once, while ReportIfDue, meant for a polling loop, sends only
 * a changed one and at most every 250 milliseconds. The resource progress sink is offered the
 * counts first, and the reporter gets a text only if the sink is absent or declines. Without a
 * reporter nothing is sent, not even to the sink.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework.Assets;
using static System.FormattableString;

namespace Quillmere.Resource;

/// <summary>Tells the loading screen how one download is going, without flooding it or its log.</summary>
internal sealed class RequiredDownloadProgress(IServiceRegistry? services, TimeProvider clock)
{
    private const string StageCode = "addressables.download.progress";
    /// <summary>
    /// A float, like the one below, so that dividing a long keeps the fraction: 1,572,864 bytes are
    /// 1.5 MB, not 1.
    /// </summary>
    private const float Kibibyte = 1 << 10;
    private const float Mebibyte = 1 << 20;

    private static readonly TimeSpan ReportInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Looked up once, whereas Report looks for the sink each time and so finds one registered
    /// during the download.
    /// </summary>
    private readonly IStartupProgressReporter? reporter = Find<IStartupProgressReporter>(services);
    private DownloadProgress lastReported;
    private long lastReportedAt;

    public void ReportIfDue(DownloadProgress progress)
    {
        if (progress != lastReported && clock.GetElapsedTime(lastReportedAt) >= ReportInterval) Report(progress);
    }

    public void Report(DownloadProgress progress)
    {
        if (reporter is null) return;

        (lastReported, lastReportedAt) = (progress, clock.GetTimestamp());
        var (downloaded, total) = progress;

        // A running content preparation folds these bytes into a total of its own.
        if (Find<IStartupResourceDownloadProgressSink>(services)?.TryReportResourceProgress(downloaded, total) != true)
            reporter.Report(Describe(downloaded, total));
    }

    private static StartupProgressReport Describe(long downloaded, long total)
    {
        // An unknown total leaves only the downloaded figure: 2,048 of 0 bytes reads "2 KB", and 0
        // of 0 gives no detail.
        var detail = (downloaded, total) switch
        {
            (_, > 0) => $"{FormatBytes(downloaded)} / {FormatBytes(total)}",
            ( > 0, _) => FormatBytes(downloaded),
            _ => "",
        };
        // Divides as double because a float cannot hold large byte counts exactly. The clamp
        // covers a download that exceeds its total.
        var fraction = total > 0 ? Math.Clamp((float)((double)downloaded / total), 0, 1) : StartupProgress.Indeterminate;
        return new(StageCode, detail is "" ? "Downloading resources" : $"Downloading resources ({detail})", fraction, detail);
    }

    // Rounds to the nearest, where the content preparation's figures round up.
    private static string FormatBytes(long bytes) => (bytes / Mebibyte) switch
    {
        <= 0 => "0 KB",
        >= 1 and var mebibytes => Invariant($"{mebibytes:0.0} MB"),
        _ => Invariant($"{Math.Max(1, bytes / Kibibyte):0} KB"),
    };

    private static T? Find<T>(IServiceRegistry? services) where T : class =>
        services is not null && services.TryGet<T>(out var service) ? service : null;
}
