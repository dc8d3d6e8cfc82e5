/*
 * Turns the events of a preparation into reports, and stays silent when no reporter is registered.
 * A check runs from BeginCheck through CountCheckedFile to EndCheck. A download lasts from
 * BeginDownload to EndDownload, and file or resource progress outside it is ignored. DownloadTally
 * keeps the byte counts, while this class decides which changes are shown.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Content;

/// <summary>
/// What the loading screen hears of a preparation. Files and resources share one bar. The ends of a stage are always reported, the
/// steps between them at most ten times a second, the cache check and the download each on its own clock. Main thread only.
/// </summary>
internal sealed class PreparationProgress(IServiceRegistry services)
{
    private const int Kibibyte = 1024;
    private const int Mebibyte = 1024 * Kibibyte;
    private static readonly TimeSpan ReportInterval = TimeSpan.FromMilliseconds(100);

    private readonly TimeProvider clock = Engine.Current.Clock;
    private long lastCheckReportTimestamp;
    private long lastDownloadReportTimestamp;
    private int filesToCheck;
    private int checkedFiles;
    private DownloadTally? download;
    /// <summary>
    /// Null at the start of a phase, so that its first report passes even with 0 bytes done.
    /// </summary>
    private long? lastReportedBytes;

    public void ReportPlanning() => Report("startup.download.plan", "正在检查更新内容", -1);

    public void BeginCheck(int fileCount)
    {
        (filesToCheck, checkedFiles) = (fileCount, 0);
        // With no files, CountCheckedFile is not going to be called, so the check is shown as
        // complete at once.
        ReportCheck(fileCount == 0 ? 1 : 0);
    }

    public void CountCheckedFile()
    {
        checkedFiles++;
        // Of 200 files, the first and the last are reported whatever the clock says; those between
        // need 100 ms since the last check report.
        if (checkedFiles == 1 || checkedFiles == filesToCheck || IsDue(lastCheckReportTimestamp))
            ReportCheck((float)checkedFiles / filesToCheck);
    }

    public void EndCheck() => ReportCheck(1);

    public void BeginDownload(long totalBytes, IEnumerable<PreparedFile> missing, long expectedResourceBytes)
    {
        download = new DownloadTally(totalBytes, missing, expectedResourceBytes);
        lastReportedBytes = null;
        ReportDownload();
    }

    public void AdvanceFile(string url, long downloadedBytes)
    {
        // Progress that was posted earlier can arrive after its file or the whole phase has ended.
        // It is dropped here, so the bar does not count a finished file twice.
        if (download?.TryAdvanceFile(url, downloadedBytes) == true)
            ReportDownload();
    }

    public void CompleteFile(PreparedFile file)
    {
        download?.CompleteFile(file);
        ReportDownload();
    }

    public bool TryAdvanceResources(long downloadedBytes)
    {
        if (download is null)
            return false;

        download.AdvanceResources(downloadedBytes);
        ReportDownload();
        return true;
    }

    public void EndDownload() => download = null;

    public void ReportReady(bool afterDownload) =>
        Report(afterDownload ? "startup.download.ready" : "startup.content.ready", "更新内容已就绪", 1);

    /// <summary>Rounds up to whole kilobytes, so that a byte never reads as nothing. Dialogs format sizes their own way.</summary>
    internal static string FormatBytes(long bytes) => bytes < Mebibyte
        ? FormattableString.Invariant($"{Math.Ceiling((double)bytes / Kibibyte):0} KB")
        : FormattableString.Invariant($"{(double)bytes / Mebibyte:0.0} MB");

    private bool IsDue(long lastReportTimestamp) => clock.GetElapsedTime(lastReportTimestamp) >= ReportInterval;

    private void ReportCheck(float fraction)
    {
        lastCheckReportTimestamp = clock.GetTimestamp();
        Report("startup.download.check", "Checking cached resources", fraction);
    }

    private void ReportDownload()
    {
        // A total of 0 gives no report, which also keeps the division below from dividing by zero.
        // An unchanged count is not repeated.
        if (download is not { TotalBytes: > 0 and var total, DoneBytes: var done } || done == lastReportedBytes)
            return;
        // 0 and the full total skip the interval: with 6 MB planned, 3 MB may have to wait, but 6
        // MB is shown immediately.
        if (done > 0 && done < total && !IsDue(lastDownloadReportTimestamp))
            return;

        (lastDownloadReportTimestamp, lastReportedBytes) = (clock.GetTimestamp(), done);
        // With 3 MB of 12 MB done the text is "3.0 MB / 12.0 MB" and the fraction 0.25.
        var detail = $"{FormatBytes(done)} / {FormatBytes(total)}";
        Report("startup.download.progress", $"正在下载更新 {detail}", (float)((double)done / total), detail);
    }

    private void Report(string stage, string message, float fraction, string detail = "")
    {
        if (services.TryGet(out IStartupProgressReporter? reporter))
            reporter.Report(new StartupProgressReport(stage, message, fraction, detail));
    }
}
