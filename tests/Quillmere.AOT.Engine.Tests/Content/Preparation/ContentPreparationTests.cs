/*
 * Checks the startup content preparation from end to end: which files it fetches, when it asks for
 * consent, which of several failures wins, and what progress it shows. The tests describe a
 * release on a PreparationRig, start the preparation on the rig's engine, and then read the
 * recorded requests, questions and reports. Tests about ordering hold a task or a server response
 * open with a TaskCompletionSource, so the preparation stands at a known point when they cancel,
 * count or advance the clock.
 */
using Quillmere.AOT.Content;
using Quillmere.AOT.Services;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public class ContentPreparationTests
{
    /// <summary>
    /// Five times 1,048,576 bytes. A total of exactly this size still needs no consent.
    /// </summary>
    private const long Threshold = 5_242_880;

    [Fact]
    public void Each_required_content_is_fetched_once_and_a_second_preparation_fetches_nothing()
    {
        // The resources alone sit on the threshold, so it is the files added below that make the
        // question necessary.
        using var rig = new PreparationRig { ResourceBytes = Threshold };
        // The sizes are chosen so that a sum shows what went into it: 10 is code, 100 config, 1000
        // the catalog hash. The bundle's 2 and the optional file's 3 would show up if they were
        // counted.
        var catalog = rig.Add("catalog.json", "catalog", 1);
        var code = rig.Add("game.dll", "ASSEMBLY", 10);
        // Same size means same content, and the digest differs in case alone. The copy must be
        // recognised as game.dll, so 10 is counted once and /copy.dll is not requested.
        rig.Add("copy.dll", "assembly", 10).sha256 = code.sha256!.ToUpperInvariant();
        rig.Add("texts.json", "loc", 100);
        rig.Add("catalog.hash", "catalog_hash", 1000);
        rig.Add("home.bundle", "bundle", 2);
        rig.Add("extra.dll", "assembly", 3).required = false;
        // Loading the catalog through the same loader puts it in the cache before the plan is
        // made, which is why its one byte counts as cached below.
        rig.LoadCatalogs = () => rig.Loader.LoadBytesAsync(catalog.url!);

        rig.Prepare();

        var summary = Assert.Single(rig.Questions);
        Assert.Equal((10, 100, Threshold + 1000), (summary.HotUpdateBytes, summary.ConfigBytes, summary.ResourceBytes));
        Assert.Equal(catalog.sizeBytes, summary.CachedBytes);
        Assert.Equal(["/catalog.hash", "/catalog.json", "/game.dll", "/texts.json"], rig.Server.Requests.Select(r => r.Path).Order());
        Assert.Equal(["plan", "check", "progress", "ready"], rig.Reports.Select(r => r.StageCode["startup.download.".Length..]).Distinct());
        Assert.Equal(rig.Server.Url("manifest.json"), rig.Services.Get<StartupPreparedContentSelection>().RuntimeManifestUrl);

        rig.Reports.Clear();
        rig.Prepare();

        // The totals stand where the first run left them, so the second run made no request, no
        // plan and no question. Only the reports were cleared.
        Assert.Equal((4, 1, 1), (rig.Server.Requests.Count, rig.PlansMade, rig.Questions.Count));
        Assert.Empty(rig.DownloadDetails);
        Assert.Equal("startup.content.ready", rig.Reports[^1].StageCode);
    }

    [Theory]
    [InlineData(Threshold, 0)]
    [InlineData(Threshold + 1, 1)]
    public void Only_a_download_above_the_threshold_needs_consent(long bytes, int questions)
    {
        using var rig = new PreparationRig { ResourceBytes = bytes };

        rig.Prepare();

        Assert.Equal(questions, rig.Questions.Count);
    }

    [Fact]
    public void Consent_is_remembered_per_plan_and_a_refusal_is_not()
    {
        using var rig = new PreparationRig { ResourceBytes = Threshold + 1, Consents = false };
        rig.Add("game.dll", "assembly", 10);
        // A resource download that keeps failing lets the preparation run repeatedly with the same
        // plan.
        rig.Schedule = () => throw new InvalidOperationException("bundles failed");

        Assert.Equal("startup_download_declined", Assert.Throws<OperationCanceledException>(rig.Prepare).Message);
        Assert.Empty(rig.Server.Requests);

        rig.Consents = true;
        Assert.Equal("bundles failed", rig.FailureMessage());
        Assert.Equal("bundles failed", rig.FailureMessage());
        // The refusal and the later consent make two questions, and the third run asks nothing.
        // The file is fetched once, because it stays cached although the preparation as a whole
        // failed.
        Assert.Equal((2, 1), (rig.Questions.Count, rig.Server.Count("game.dll")));

        // One more file makes another plan, for which the earlier consent does not count.
        rig.Add("more.dll", "assembly", 11);
        rig.FailureMessage();
        Assert.Equal(3, rig.Questions.Count);
    }

    [Fact]
    public void A_bad_file_stops_the_pool_and_outranks_an_earlier_resource_failure()
    {
        // With a single worker the files go in manifest order, so it is certain that last.dll has
        // not been started when bad.dll fails.
        using var rig = new PreparationRig(maxConcurrentDownloads: 1) { ResourceBytes = 1 };
        rig.Add("first.dll", "assembly", 10);
        rig.Add("bad.dll", "assembly", 11);
        rig.Add("last.dll", "assembly", 12);
        rig.Server.Inject("bad.dll", Faults.WrongBytes(), times: 1);
        rig.Schedule = () => throw new NotSupportedException();

        Assert.StartsWith("HotUpdate runtime file cache failed: ", rig.FailureMessage());
        // A failed preparation must not leave a selection behind that later startup steps could
        // take for prepared content.
        Assert.False(rig.Services.TryGet(out StartupPreparedContentSelection? _));

        rig.Schedule = () => Task.FromResult(rig.Result());
        rig.Prepare();
        // The first run ends after bad.dll. The second takes first.dll from the cache, repeats
        // bad.dll, whose fault was injected for one request, and goes on to last.dll.
        Assert.Equal(["/first.dll", "/bad.dll", "/bad.dll", "/last.dll"], rig.Server.Requests.Select(request => request.Path));
    }

    // The configuration outranks the plan, and the files outrank the resource download, even when they were only cancelled.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_first_task_outranks_a_failure_of_the_second(bool planning)
    {
        using var rig = new PreparationRig { ResourceBytes = 1 };
        using var cancellation = new CancellationTokenSource();
        var release = new TaskCompletionSource();
        if (planning)
            rig.SelectConfig("{}");
        else
            rig.Add("game.dll", "assembly", 10);
        // Holds the config document or the code file, whichever this case uses, while the other
        // task has already failed.
        rig.Server.Inject(_ => true, Faults.HoldUntil(release.Task));
        rig.LoadCatalogs = () => planning ? Task.FromException(new IOException()) : Task.CompletedTask;
        rig.Schedule = () => throw new NotSupportedException();

        var preparing = rig.Start(cancellation.Token);
        // Cancelling before the request has reached the server would end the preparation earlier,
        // without the two outcomes meeting.
        rig.Engine.RunUntil(() => rig.Server.Requests.Count == 1);
        cancellation.Cancel();
        release.SetResult();

        Assert.ThrowsAny<OperationCanceledException>(() => rig.Engine.Await(preparing));
    }

    [Fact]
    public void Workers_share_the_files_and_the_index_is_written_once()
    {
        using var rig = new PreparationRig(maxConcurrentDownloads: 3);
        var release = new TaskCompletionSource();
        // Each size gives a different content, so none of the twenty files is dropped as a
        // duplicate.
        for (var size = 1; size <= 20; size++)
            rig.Add($"{size}.dll", "assembly", size);
        rig.Server.Inject(_ => true, Faults.HoldUntil(release.Task));

        var preparing = rig.Start();
        rig.Engine.RunUntil(() => rig.Server.Requests.Count >= 3);
        // The extra steps give a fourth request the chance to appear while three are held. Without
        // them the count of 3 might just be read too early.
        rig.Engine.Step(30);
        Assert.Equal(3, rig.Server.Requests.Count);
        release.SetResult();
        rig.Engine.Await(preparing);

        Assert.Equal((20, 1), (rig.Server.Requests.Count, rig.Loader.PersistentIndexWriteCount));
    }

    [Fact]
    public void One_url_with_two_contents_fails_before_any_download()
    {
        using var rig = new PreparationRig();
        // One address cannot deliver both 10 and 11 bytes, so the manifest contradicts itself.
        rig.Add("game.dll", "assembly", 10);
        rig.Add("game.dll", "assembly", 11);

        Assert.Equal("startup_download_url_content_changed", rig.FailureMessage());
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void An_unusable_resource_plan_fails_with_its_reason()
    {
        // The rig gives its plan the reason "why", which has to appear at the end of the message.
        using var rig = new PreparationRig { PlanStatus = AssetDeliveryDownloadPlanStatus.MissingCatalog };

        Assert.Equal("startup_resource_plan_failed: why", rig.FailureMessage());
    }

    [Fact]
    public void A_resource_result_must_be_complete_and_for_this_manifest_and_set()
    {
        using var rig = new PreparationRig { ResourceBytes = 1 };

        // Each result breaks one condition: missing, another set, another manifest, another
        // manifest digest, not downloaded. The rig's unchanged result is accepted elsewhere, so
        // the altered part is what causes the refusal.
        Assert.All(
            [null!, rig.Result(setId: "other"), rig.Result(manifestId: "other"), rig.Result(digit: 'b'), rig.Result(downloaded: false)],
            result =>
            {
                rig.Schedule = () => Task.FromResult(result);
                Assert.Equal("startup_resource_download_unverified", rig.FailureMessage());
                Assert.False(rig.Services.TryGet(out AssetDeliveryRequiredDownloadResult? _));
            });
    }

    [Fact]
    public void A_second_preparation_waits_for_the_first_and_runs_when_that_is_cancelled()
    {
        using var rig = new PreparationRig();
        using var cancellation = new CancellationTokenSource();
        var catalogs = new TaskCompletionSource();
        rig.LoadCatalogs = () => catalogs.Task;

        var (first, second) = (rig.Start(cancellation.Token), rig.Start());
        // The second call has been made, yet there is one report: it has not begun its own work.
        Assert.Single(rig.Reports);
        cancellation.Cancel();
        catalogs.SetResult();
        rig.Engine.Await(second);

        Assert.ThrowsAny<OperationCanceledException>(() => rig.Engine.Await(first));
        // The first run was cancelled while waiting for the catalogs, before it made a plan, so
        // the one plan belongs to the second.
        Assert.Equal(1, rig.PlansMade);
    }

    [Fact]
    public void Resource_progress_is_clamped_and_throttled_and_taken_only_during_a_download()
    {
        using var rig = new PreparationRig { ResourceBytes = 4096 };
        var sink = rig.Services.Get<IStartupResourceDownloadProgressSink>();
        rig.Schedule = () =>
        {
            // Time passed since the previous report, and the bytes. The 2048 comes 99 ms after the
            // 1024 and is dropped. The 3072 comes 100 ms after it and is shown. The 9999 is cut to
            // 4096 and shown at once, though no time has passed.
            foreach (var (afterMilliseconds, bytes) in new[] { (100, -5), (0, 1024), (99, 2048), (1, 3072), (0, 9999) })
            {
                rig.Engine.Clock.Advance(TimeSpan.FromMilliseconds(afterMilliseconds));
                // True means that a download is running, not that the value was shown: the dropped
                // report gets it too.
                Assert.True(sink.TryReportResourceProgress(bytes, 0));
            }

            return Task.FromResult(rig.Result());
        };

        rig.Prepare();

        Assert.Equal(["0 KB / 4 KB", "1 KB / 4 KB", "3 KB / 4 KB", "4 KB / 4 KB"], rig.DownloadDetails);
        // The preparation has ended, so the sink no longer takes reports.
        Assert.False(sink.TryReportResourceProgress(1, 1));
    }

    [Fact]
    public void A_file_in_flight_moves_the_shared_bar_and_a_foreign_download_does_not()
    {
        using var rig = new PreparationRig { ResourceBytes = 1024 };
        var (release, bundles) = (new TaskCompletionSource(), new TaskCompletionSource<AssetDeliveryRequiredDownloadResult>());
        rig.Schedule = () => bundles.Task;
        rig.Add("game.dll", "assembly", 4096);
        rig.Server.Inject("game.dll", async (context, _) =>
        {
            await context.Response.Body.WriteAsync(new byte[2048]);
            await release.Task;
            await context.Response.Body.WriteAsync(new byte[2048]);
        });
        long received = 0;
        // The event may be raised on another thread than the one that polls the value, hence the
        // volatile access on both sides.
        rig.Loader.DownloadProgress += (_, bytes, _) => Volatile.Write(ref received, bytes);

        var preparing = rig.Start();
        // Waits until the first half of the file has been counted by the loader, so that the sum
        // below is fixed.
        rig.Engine.RunUntil(() => Volatile.Read(ref received) == 2048);
        rig.Engine.Await(rig.Loader.LoadBytesAsync(rig.Server.Put("foreign", new byte[1024])));
        // Moves past the 100 ms throttle, or the next report might be dropped.
        rig.Engine.Advance(TimeSpan.FromMilliseconds(100));
        rig.Service.TryReportResourceProgress(1024, 1024);
        // 2048 bytes of the file and 1024 of the resources make 3 KB of 4096 + 1024. Had the
        // foreign 1024 been added, it would read 4 KB.
        Assert.Equal("3 KB / 5 KB", rig.DownloadDetails.Last());

        release.SetResult();
        bundles.SetResult(rig.Result());
        rig.Engine.Await(preparing);
        Assert.Equal("5 KB / 5 KB", rig.DownloadDetails.Last());
    }

    /// <summary>
    /// Kilobytes round up, so 1025 bytes are 2 KB, and one byte short of a megabyte is still 1024
    /// KB. From 1,048,576 on, tenths are used: 1,650,000 / 1,048,576 is 1.57, shown as 1.6 MB.
    /// </summary>
    [Theory]
    [InlineData(0, "0 KB")]
    [InlineData(1025, "2 KB")]
    [InlineData(1_048_575, "1024 KB")]
    [InlineData(1_048_576, "1.0 MB")]
    [InlineData(1_650_000, "1.6 MB")]
    public void Sizes_read_as_whole_kilobytes_or_tenths_of_megabytes(long bytes, string text) =>
        Assert.Equal(text, PreparationProgress.FormatBytes(bytes));
}
