/*
 * Covers the app update flow against a scripted host: download, verification, installation and the
 * reason code that each failure gives. A test replaces some of the bench's answers, runs an update
 * and compares the reason code with the recorded calls, files, progress or log messages. Files on
 * disk carry over from one update to the next, so the order of updates inside a test matters.
 */
using Quillmere.Framework.Hosting;
using Quillmere.Platform;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class ApkUpdateServiceTests
{
    [Fact]
    public void A_proven_package_is_installed_again_without_a_download_unless_the_host_now_rejects_it()
    {
        using var bench = new UpdateBench { Install = () => "permission_required" };
        Assert.Equal("install_permission_required", bench.Update());

        bench.Install = () => "installer_launched";
        Assert.Equal("", bench.Update());
        // The second update adds only a verify and an install, since the package left by the first
        // is reused.
        Assert.Equal(["start", "verify", "install", "verify", "install"], bench.Calls);

        bench.Calls.Clear();
        bench.Verdict = () => " ";
        Assert.Equal("apk_package_validation_failed", bench.Update());
        // A blank verdict is a rejection. The kept package fails its check, a new download is
        // started, and that one fails too, leaving neither file.
        Assert.Equal(["verify", "start", "verify"], bench.Calls);
        Assert.False(File.Exists(bench.FinalFile) || File.Exists(bench.PartialFile));
    }

    [Fact]
    public void Polling_skips_what_is_no_state_and_keeps_progress_within_the_total()
    {
        // The first two entries give no report: null and a two-field text are no state. Failed
        // with a capital does not end the download, and its zero total becomes the expected 1000.
        // Then -3 becomes 0, an unreadable total becomes 1000, and 900 of 800 is cut to 800.
        var states = new Queue<string?>([null, "failed|1", "Failed|5|0", "running| -3 |x", "running|900|800|more", "succeeded|1000|1000"]);
        using var bench = new UpdateBench { State = states.Dequeue };

        Assert.Equal("", bench.Update());
        Assert.Equal([(5, 1000), (0, 1000), (800, 800), (1000, 1000)], bench.Progress);
    }

    [Theory]
    [InlineData("busy", "succeeded|0|0")]
    [InlineData("started", "idle|0|0")]
    [InlineData("started", "succeeded|1000|1000")]
    public void A_host_download_that_is_refused_lost_or_incomplete_does_not_fall_back(string answer, string state)
    {
        using var bench = new UpdateBench { Start = () => answer, State = () => state };
        File.WriteAllBytes(bench.PartialFile, new byte[UpdateBench.Size + 1]);

        Assert.Equal("apk_download_failed", bench.Update());
        Assert.True(File.Exists(bench.PartialFile), "The fallback would have deleted the overlong file.");
    }

    /// <summary>
    /// Both rows fit the missing bytes plus the package size, with at least 32 MiB for the second
    /// part: 60 + 100 = 160 and 6 + 32 = 38.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 160)]
    [InlineData(10, 4, 38)]
    public void The_download_needs_room_for_its_rest_and_for_the_installer(long sizeMiB, long partialMiB, long requiredMiB)
    {
        // A busy host ends the update once the storage check has passed, so one more free byte
        // shows up as a different reason code.
        using var bench = new UpdateBench { Start = () => "busy", FreeBytes = (requiredMiB << 20) - 1 };
        bench.Descriptor.artifact!.sizeBytes = sizeMiB << 20;
        using (var partial = File.Create(bench.PartialFile))
            partial.SetLength(partialMiB << 20);

        Assert.Equal("apk_insufficient_storage", bench.Update());
        bench.FreeBytes++;
        Assert.Equal("apk_download_failed", bench.Update());
    }

    [Fact]
    public void Cancelling_stops_the_host_download_and_keeps_the_partial_file()
    {
        using var bench = new UpdateBench { State = () => "running|1|1000" };
        using var cancellation = new CancellationTokenSource();
        var update = bench.Begin(cancellation.Token);

        cancellation.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => bench.Test.Await(update));
        Assert.Equal(["start", "cancel"], bench.Calls);
        Assert.True(File.Exists(bench.PartialFile));
    }

    [Fact]
    public void Failures_of_the_host_become_reason_codes_and_only_their_type_is_logged()
    {
        using var bench = new UpdateBench { State = () => throw new HostException("secret") };
        Assert.Equal("apk_download_failed", bench.Update());
        Assert.Equal(["start", "cancel"], bench.Calls);

        (bench.State, bench.Install) = (() => "succeeded|0|0", () => throw new HostException("secret"));
        Assert.Equal("apk_update_operation_failed", bench.Update());
        AndroidOfficialApkUpdateService.TryCleanupStaleDownloads();

        bench.Test.Engine.Host.Activity = null;
        // Without an activity, this cleanup and the update after it add just one log line between
        // them.
        AndroidOfficialApkUpdateService.TryCleanupStaleDownloads();
        Assert.Equal("apk_download_directory_unavailable", bench.Update());

        bench.Descriptor.strategy = "external_store";
        Assert.Equal("app_update_strategy_unsupported", bench.Update());
        Assert.Equal(
            [
                "[Quillmere.AppUpdate] native_download_poll failed: HostException",
                "[Quillmere.AppUpdate] download_or_install failed: HostException",
                "[Quillmere.AppUpdate] cleanup_stale_apks failed: HostException",
                "[Quillmere.AppUpdate] resolve_download_directory failed: InvalidOperationException",
            ],
            bench.Test.Messages);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void When_the_host_cannot_be_asked_the_launcher_downloads_by_itself(bool isHostFailure, int warnings)
    {
        using var bench = new UpdateBench { Start = () => throw (isHostFailure ? new HostException("") : new FormatException()) };
        // The partial file is already complete, so the launcher's own download can succeed without
        // reaching a server.
        File.WriteAllBytes(bench.PartialFile, UpdateBench.Package);

        Assert.Equal("", bench.Update());
        Assert.Equal((1000, 1000), bench.Progress[^1]);
        Assert.Equal(warnings, bench.Test.Messages.Count);
    }
}
