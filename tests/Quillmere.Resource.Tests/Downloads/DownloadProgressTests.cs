/*
 * Checks how RequiredDownloadProgress turns byte counts into startup reports and how it limits
 * their number. The test class registers itself as the reporter, and in one test also as the sink,
 * so what is passed on lands in its own two lists. Time stands still unless a test advances the
 * fake clock.
 */
using Microsoft.Extensions.Time.Testing;
using Quillmere.AOT.Services;

namespace Quillmere.Resource.Tests.Downloads;

public class DownloadProgressTests : IStartupProgressReporter, IStartupResourceDownloadProgressSink
{
    private readonly FakeTimeProvider clock = new();
    private readonly ServiceRegistry services = new();
    private readonly List<StartupProgressReport> reports = [];
    private readonly List<long> offeredToSink = [];

    public DownloadProgressTests() => services.Register<IStartupProgressReporter>(this);

    /// <summary>
    /// A total of 0 gives the fraction -1 and leaves the total out of the text. Kilobytes are
    /// rounded up, so 1 byte reads "1 KB" and 1,048,575 bytes read "1024 KB". The fraction stops at
    /// 1 when more arrives than was announced.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, "")]
    [InlineData(3072, 0, -1, "3 KB")]
    [InlineData(0, 1, 0, "0 KB / 1 KB")]
    [InlineData(1800, 3600, 0.5, "2 KB / 4 KB")]
    [InlineData(1_048_576, 1_048_575, 1, "1.0 MB / 1024 KB")]
    public void Bytes_are_put_into_words(long downloaded, long total, float fraction, string detail)
    {
        new RequiredDownloadProgress(services, clock).Report(new(downloaded, total));

        var report = Assert.Single(reports);
        Assert.Equal(("addressables.download.progress", fraction, detail), (report.StageCode, report.Progress01, report.Detail));
        Assert.Equal(detail is "" ? "Downloading resources" : $"Downloading resources ({detail})", report.Message);
    }

    [Fact]
    public void Between_the_first_and_the_last_report_only_changes_are_shown_and_at_most_four_a_second()
    {
        var progress = new RequiredDownloadProgress(services, clock);

        progress.Report(new(0, 4));
        // At 249 ms the 1 is too early; at 250 ms the 2 is shown. After another 250 ms the 2 is
        // unchanged and held back, and 1 ms later the 3 is shown. The 4 comes only 100 ms after
        // that, so it waits for the Report call below, which ignores the interval.
        foreach (var (milliseconds, downloaded) in new[] { (249, 1), (1, 2), (250, 2), (1, 3), (100, 4) })
        {
            clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
            progress.ReportIfDue(new(downloaded, 4));
        }

        progress.Report(new(4, 4));

        Assert.Equal([0, 0.5f, 0.75f, 1], reports.Select(report => report.Progress01));
    }

    [Fact]
    public void A_sink_that_takes_the_bytes_silences_the_reporter_and_without_a_reporter_nobody_is_told()
    {
        var progress = new RequiredDownloadProgress(services, clock);
        services.Register<IStartupResourceDownloadProgressSink>(this);

        progress.Report(new(1, 4));
        progress.Report(new(2, 4));
        // With the reporter gone, the 3 is not even offered to the sink.
        services.Unregister<IStartupProgressReporter>();
        new RequiredDownloadProgress(services, clock).Report(new(3, 4));

        Assert.Equal([1, 2], offeredToSink);
        Assert.Equal(0.5f, Assert.Single(reports).Progress01);
    }

    void IStartupProgressReporter.Report(StartupProgressReport report) => reports.Add(report);

    bool IStartupResourceDownloadProgressSink.TryReportResourceProgress(long downloadedBytes, long totalBytes)
    {
        offeredToSink.Add(downloadedBytes);
        return downloadedBytes == 1;
    }
}
