/*
 * Checks downloading and caching of bundles against a real server that can be told to stall, cut
 * off or falsify its answers. A test publishes bundles, injects faults, and then calls Launch,
 * which starts an engine on the shared data folder with the site's catalog loaded. Launching twice
 * in one test therefore plays an application that is restarted with its cache kept. Time limits
 * run on the engine's test clock, which advances by perFrame with each frame, so long waits take
 * no real time.
 */
using Quillmere.Framework.Assets;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Assets;

public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no server, fault or cached file carries over
    /// to the next one.
    /// </summary>
    private readonly ContentSite site = new();
    private readonly TemporaryFolder data = new();

    public void Dispose()
    {
        site.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_key_downloads_its_dependencies_once_with_progress_and_the_next_launch_downloads_nothing()
    {
        // The two bundles depend on each other, so either key needs both, and the walk through the
        // dependencies must end despite the circle.
        var total = site.Publish("home", ContentSite.Filler(300_000, 1), "common").Size
            + site.Publish("common", ContentSite.Filler(1000, 2), "home").Size;
        site.Publish("unrelated", ContentSite.Filler(10, 3));
        var common = new TaskCompletionSource();
        // Holding back "common" keeps the download unfinished while bytes of "home" arrive, so
        // progress can be seen halfway.
        site.Server.Inject("common", Faults.HoldUntil(common.Task));

        using (var test = Launch(out var assets))
        {
            Assert.Equal(total, test.Succeed(assets.GetDownloadSize(["home", "common"])).Result);
            // Both downloads want the same two bundles at the same time; the request list at the
            // end shows that they shared them.
            var (download, rival) = (assets.Download(["home"]), assets.Download(["common"]));
            test.RunUntil(() => download.Progress.DownloadedBytes > 0);
            Assert.Equal(total, download.Progress.TotalBytes);
            Assert.False(download.IsDone);

            common.SetResult();
            Assert.Equal(new DownloadProgress(total, total), test.Succeed(download).Progress);
            Assert.Equal(rival.Progress.TotalBytes, test.Succeed(rival).Progress.DownloadedBytes);
        }

        using (var test = Launch(out var assets))
        {
            Assert.Equal(0, test.Succeed(assets.GetDownloadSize(["home"])).Result);
            // The default progress is 0 of 0 bytes: cached bundles do not count towards the total.
            Assert.Equal(default, test.Succeed(assets.Download(["home"])).Progress);
            // One unknown key fails the whole query, even beside a known one.
            Assert.IsType<UnknownKeyException>(test.Fail(assets.GetDownloadSize(["home", "nothing"])));
        }

        // Two requests over both launches. They are sorted because their order of arrival is not
        // fixed.
        Assert.Equal(["/common", "/home"], site.Server.Requests.Select(request => request.Path).Order());
    }

    [Fact]
    public void Downloads_keep_to_the_request_limit_and_follow_each_other_without_frames()
    {
        for (var i = 0; i < 12; i++)
            site.Publish($"b{i}", ContentSite.Filler(100, i));
        var held = new TaskCompletionSource();
        site.Server.Inject(_ => true, Faults.HoldUntil(held.Task));
        using var test = Launch(out var assets);
        // All twelve requests reach the provider while three reach the server, so the limit
        // applies below ProvideAsync, in the base class's path. The provider must be in place
        // before the download starts.
        var provider = new CountingProvider();
        (assets.MaxConcurrentRequests, assets.Providers[0]) = (3, provider);

        var download = assets.Download(["all"]);
        test.RunUntil(() => provider.Requests == 12 && site.Server.Requests.Count >= 3);
        // A fourth request gets 200 ms of real time to show up, and must not.
        Assert.False(SpinWait.SpinUntil(() => site.Server.Requests.Count > 3, 200));

        held.SetResult();
        // No frame runs in this wait, so the remaining nine downloads have to start from the
        // completion of earlier ones and not from the engine's update.
        Assert.True(SpinWait.SpinUntil(() => download.Progress is var (done, total) && done == total, 60_000));
        test.Succeed(download);
    }

    [Theory]
    [InlineData("tampered", typeof(InvalidDataException))]
    [InlineData("short", typeof(InvalidDataException))]
    [InlineData("empty", typeof(InvalidDataException))]
    [InlineData("endless", typeof(InvalidDataException))]
    [InlineData("cut off", typeof(HttpIOException))]
    [InlineData("refused", typeof(HttpRequestException))]
    public void A_bad_answer_stops_the_other_downloads_and_caches_nothing(string fault, Type expected)
    {
        site.Publish("slow", ContentSite.Filler(50_000, 1));
        site.Publish("bad", ContentSite.Filler(50_000, 2));
        // The stalled bundle never finishes by itself, so the download as a whole can end early
        // only if the bad answer cancels it.
        site.Server.Inject("slow", Faults.Stall());
        site.Server.Inject("bad", fault switch
        {
            "tampered" => Faults.WrongBytes(),
            "short" => Faults.ShortBody(),
            "empty" => Faults.Body([]),
            "endless" => Faults.Endless(),
            "cut off" => Faults.CutOff(),
            _ => Faults.Status(503),
        });
        using var test = Launch(out var assets);

        // With no time passing per frame, the stall limit cannot be what ends the slow bundle.
        Assert.IsType(expected, test.Fail(assets.Download(["all"]), perFrame: TimeSpan.Zero));
        Assert.Empty(assets.CachedFiles());

        // The same engine tries again, which shows that a failure leaves nothing behind that
        // blocks a later download.
        site.Server.ClearFaults();
        test.Succeed(assets.Download(["all"]));
    }

    [Theory]
    [InlineData(false, typeof(TimeoutException))]
    [InlineData(true, typeof(OperationCanceledException))]
    public void A_silent_download_ends_at_the_stall_limit_or_when_released(bool release, Type expected)
    {
        site.Publish("slow", ContentSite.Filler(50_000, 1));
        site.Server.Inject("slow", Faults.Stall());
        using var test = Launch(out var assets);
        var download = assets.Download(["slow"]);
        // Some bytes must have arrived first, so that the silence begins in the middle of the
        // body.
        test.RunUntil(() => download.Progress.DownloadedBytes > 0);

        if (release)
            download.Release();

        // Five seconds a frame bring the stall limit close within a few frames; after a release
        // the clock stands still, so only the cancellation can end the download. The check allows
        // subclasses, as a cancelled task throws TaskCanceledException.
        Assert.IsAssignableFrom(expected, test.Fail(download, TimeSpan.FromSeconds(release ? 0 : 5)));
        Assert.Empty(assets.CachedFiles());
    }

    [Fact]
    public void A_trickling_download_ends_when_it_is_too_slow_to_wait_for()
    {
        var size = site.Publish("slow", ContentSite.Filler(50_000, 1)).Size;
        site.Server.Inject("slow", Faults.Trickle(TimeSpan.FromMilliseconds(10)));
        using var test = Launch(out var assets);
        var download = assets.Download(["slow"]);

        // Two seconds pass with each piece that arrives: never near the stall limit.
        for (var seen = 0L; !download.IsDone; test.Clock.Advance(TimeSpan.FromSeconds(2)))
        {
            // Frames take no time here, so the loop's two seconds for each arrival are all that
            // the download's clock sees.
            test.RunUntil(() => download.IsDone || download.Progress.DownloadedBytes > seen, perFrame: TimeSpan.Zero);
            seen = download.Progress.DownloadedBytes;
        }

        Assert.Contains("too slow", Assert.IsType<TimeoutException>(test.Fail(download)).Message);
        // The limit on slowness must leave room for at least half of the bundle, yet strike before
        // its last byte.
        Assert.InRange(download.Progress.DownloadedBytes, size / 2, size - 1);
        Assert.Empty(assets.CachedFiles());
    }

    [Fact]
    public void A_provider_that_fails_on_cancellation_does_not_make_the_release_throw()
    {
        site.Publish("home", ContentSite.Filler(10, 1));
        using var test = Launch(out var assets);
        var provider = new ClumsyProvider();
        assets.Providers[0] = provider;
        var download = assets.Download(["home"]);
        test.RunUntil(() => provider.WasAsked);

        download.Release();

        Assert.IsAssignableFrom<OperationCanceledException>(test.Fail(download));
    }

    [Fact]
    public void The_callers_digest_overrules_the_catalogs_even_for_a_cached_copy()
    {
        var cached = site.Publish("home", ContentSite.Filler(1000, 1));
        // Another seed gives another digest, which the server's bundle cannot match.
        var wanted = BundleDigest.Of(ContentSite.Filler(1000, 2));
        using var test = Launch(out var assets);
        test.Succeed(assets.Download(["home"]));

        assets.ExpectedBundle = url => url == site.Server.Url("home") ? wanted : null;

        // The cached copy does not have the wanted digest, so it counts as missing and the full
        // wanted size is due.
        Assert.Equal(wanted.Size, test.Succeed(assets.GetDownloadSize(["home"])).Result);
        Assert.IsType<InvalidDataException>(test.Fail(assets.Download(["home"])));
        // The refused download neither replaces nor deletes the copy already there. Cached files
        // are named after their SHA-256, so the name shows which one it is.
        Assert.Equal([cached.Sha256], assets.CachedFiles());
    }

    [Fact]
    public void The_next_launch_heals_damaged_bundles_and_clears_out_remnants_and_expired_ones()
    {
        string[] names = ["truncated", "garbled", "intact", "expired"];
        var digests = names.Select((name, seed) => site.Publish(name, ContentSite.Filler(1000, seed))).ToArray();
        using (var test = Launch(out var assets))
        {
            test.Succeed(assets.Download(["all"]));
            string PathOf(int index) => Path.Combine(assets.Cache.Folder, digests[index].Sha256);
            var downloaded = File.GetLastWriteTimeUtc(PathOf(0));
            // One byte is missing here, which the length gives away; the next file keeps its
            // length and can only be told by its content.
            File.WriteAllBytes(PathOf(0), File.ReadAllBytes(PathOf(0))[..^1]);
            File.WriteAllBytes(PathOf(1), new byte[digests[1].Size]);
            File.WriteAllText(Path.Combine(assets.Cache.Folder, ".killed.tmp"), "half a bundle");
            // Against an expiry of 14 days, the file at 15 days is too old and those at 13 are
            // not. The .tmp remnant is 13 days old as well, so it must go for what it is and not
            // for its age.
            foreach (var path in Directory.GetFiles(assets.Cache.Folder))
                File.SetLastWriteTimeUtc(path, downloaded.AddDays(path == PathOf(3) ? -15 : -13));
        }

        site.Server.ClearRequests();
        using (var test = Launch(out var assets))
        {
            assets.Cache.Expiry = TimeSpan.FromDays(14);
            test.Succeed(assets.Download(names[..3]));

            // "intact" is absent, as it was served from the cache.
            Assert.Equal(["/garbled", "/truncated"], site.Server.Requests.Select(request => request.Path).Order());
            Assert.Equal(digests[..3].Select(digest => digest.Sha256).Order(), assets.CachedFiles().Order());
            var lastUse = File.GetLastWriteTimeUtc(Path.Combine(assets.Cache.Folder, digests[2].Sha256));
            // Using a cached bundle renews its write time, which is what expiry goes by, so
            // bundles in use do not expire.
            Assert.Equal(test.Clock.GetUtcNow().Date, lastUse.Date);
        }
    }

    /// <summary>
    /// The catalog is taken as it stands now, so publish before calling. The caller disposes the
    /// engine; the data folder outlives it.
    /// </summary>
    private TestEngine Launch(out AssetSystem assets)
    {
        var test = new TestEngine(app => app with { DataFolder = data.Path });
        assets = site.LoadInto(test);
        return test;
    }

    private sealed class ClumsyProvider : BundleProvider
    {
        public bool WasAsked { get; private set; }

        public override async Task<string> ProvideAsync(BundleRequest request)
        {
            WasAsked = true;
            // A callback that throws makes the cancelling of the token throw, so the exception
            // would come out of Release if nothing caught it there.
            request.Cancellation.Register(() => throw new FormatException());
            await Task.Delay(Timeout.Infinite, request.Cancellation);
            return "";
        }
    }

    private sealed class CountingProvider : BundleProvider
    {
        public int Requests { get; private set; }

        public override Task<string> ProvideAsync(BundleRequest request)
        {
            // Counted before the base class is called, so requests still waiting for their turn
            // are included.
            Requests++;
            return base.ProvideAsync(request);
        }
    }
}
