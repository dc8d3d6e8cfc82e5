/*
 * Exercises how the byte loaders fetch over HTTP and from disk: whole bodies, retries, size
 * bounds, time limits and the connection limit. Most cases serve a random body from a local test
 * server, inject a fault for its address and let the test engine drive the load to its end.
 * Loaders made by the helper feed one queue of progress reports, which the assertions read
 * alongside the server's request count. xUnit builds a new instance for each case, so neither
 * queue nor server carries over.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Network;

public sealed class HttpClientByteLoaderTests : IDisposable
{
    private static readonly byte[] Body = RandomNumberGenerator.GetBytes(300_000);

    private readonly TestServer server = new();
    private readonly ConcurrentQueue<(long Downloaded, long Total)> progress = new();
    private readonly string url;

    public HttpClientByteLoaderTests() => url = server.Put("file.bin", Body);

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_body_arrives_whole_with_growing_progress_and_loopback_is_not_kept_alive()
    {
        using var test = new TestEngine();

        // The upper-case scheme must still be recognised as HTTP and not be taken for a file path.
        Assert.Equal(Body, test.Await(NewLoader().LoadBytesAsync(url.Replace("http", "HTTP"))));

        Assert.Equal((0, 0), progress.First());
        Assert.Equal((Body.Length, Body.Length), progress.Last());
        // Tuples sort by downloaded bytes and then by total, so equality with the sorted distinct
        // list proves that reports strictly increase and none is repeated.
        Assert.Equal(progress.Distinct().Order(), progress);
        Assert.Equal("close", Assert.Single(server.Requests).Headers["Connection"]);
    }

    [Theory]
    [InlineData(404, 1)]
    [InlineData(408, 1)]
    [InlineData(429, 1)]
    [InlineData(500, 3)]
    [InlineData(503, 3)]
    public void Only_server_errors_are_tried_again(int status, int requests)
    {
        using var test = new TestEngine();
        server.Inject(url, Faults.Status(status));

        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(NewLoader().LoadBytesAsync(url)));

        var cause = Assert.IsType<HttpRequestException>(failure.InnerException);
        Assert.Equal(status, (int?)cause.StatusCode);
        Assert.Equal($"Failed to load bytes from {url}: {cause.Message}", failure.Message);
        Assert.Equal(requests, server.Count(url));
    }

    [Fact]
    public void A_reset_and_a_cut_off_body_are_tried_again_after_growing_pauses()
    {
        using var test = new TestEngine();
        server.Inject(url, Faults.Reset(), times: 1);
        server.Inject(url, Faults.CutOff(), times: 1);
        var started = test.Clock.GetTimestamp();

        Assert.Equal(Body, test.Await(NewLoader().LoadBytesAsync(url)));

        Assert.Equal(3, server.Count(url));
        // Each attempt opens with a (0, 0) report, so the reset, the cut-off and the successful
        // third attempt give three.
        Assert.Equal(3, progress.Count(report => report == (0, 0)));
        // The expected pauses are 200 ms after the first failure and 400 ms after the second, so
        // at least 600 ms pass on the test clock.
        Assert.True(test.Clock.GetElapsedTime(started) >= TimeSpan.FromMilliseconds(200 + 400));
    }

    [Fact]
    public void An_announced_length_reserves_no_memory()
    {
        using var test = new TestEngine();
        server.Inject(url, (context, _) =>
        {
            // The bound passed below equals this announced length, so the size limit does not
            // refuse the load; it fails because only ten bytes follow.
            context.Response.ContentLength = 2_000_000_000;
            return context.Response.Body.WriteAsync(new byte[10]).AsTask();
        });
        var allocatedBefore = GC.GetTotalAllocatedBytes();

        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(NewLoader().LoadBytesAsync(url, maxBytes: 2_000_000_000)));

        Assert.Null(Assert.IsType<HttpRequestException>(failure.InnerException).StatusCode);
        // The count covers the whole process, so the margin is wide, yet one buffer of the
        // announced length would exceed it.
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocatedBefore, 0, 500_000_000);
    }

    [Theory]
    [InlineData(EndlessBody.Unframed)]
    [InlineData(EndlessBody.Huge)]
    [InlineData(EndlessBody.Chunked)]
    [InlineData(null)]
    public void An_endless_body_is_refused_at_the_bound_and_a_lying_length_fails_as_a_cut_off(EndlessBody? framing)
    {
        const int bound = 100_000;
        using var test = new TestEngine();
        var sent = new SentBytes();
        server.Inject(url, framing is { } endless ? Faults.Endless(endless, sent) : Faults.LyingLength(bound, sent));

        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(NewLoader().LoadBytesAsync(url, bound)));

        Assert.StartsWith($"Failed to load bytes from {url}: ", failure.Message);
        // A false length counts as a broken transfer and is tried three times; a body over the
        // bound is refused on the first request.
        if (framing is null)
            Assert.Equal((typeof(HttpRequestException), 3), (failure.InnerException?.GetType(), server.Count(url)));
        else
            Assert.Equal((bound, 1), (Assert.IsType<ByteLimitExceededException>(failure.InnerException).Limit, server.Count(url)));
        Assert.EndsWith(framing is null ? "" : $"exceeds the limit of {bound} bytes", failure.Message);
        // One byte past the bound may be read, since that tells a body of exactly 100,000 bytes
        // from a longer one.
        Assert.InRange(progress.Max(report => report.Downloaded), 0, bound + 1);
        Assert.InRange(sent.Count, 0, bound + SentBytes.InFlight);
    }

    [Fact]
    public void A_body_of_exactly_the_bound_is_read_and_one_byte_more_is_not()
    {
        using var test = new TestEngine();

        Assert.Equal(Body, test.Await(NewLoader().LoadBytesAsync(url, Body.Length)));
        server.Inject(url, Faults.Endless(EndlessBody.Chunked, new SentBytes()));
        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(NewLoader().LoadBytesAsync(url, Body.Length - 1)));
        Assert.IsType<ByteLimitExceededException>(failure.InnerException);
        // The chunked reply announces no length and reports a total of 0, which separates the
        // second load from the first. With a bound of 299,999 it reads 300,000 bytes, the last of
        // which proves the excess.
        Assert.Equal(Body.Length, progress.Where(report => report.Total == 0).Max(report => report.Downloaded));
    }

    [Fact]
    public void A_stalled_body_is_given_up_after_three_attempts()
    {
        using var test = new TestEngine();
        server.Inject(url, Faults.Stall(afterBytes: 10));
        var load = NewLoader().LoadBytesAsync(url);

        for (var attempt = 1; attempt <= 3; attempt++)
        {
            // The 20 seconds are added only after this attempt's ten bytes have arrived, so the
            // stall is measured from real progress.
            test.RunUntil(() => progress.Count(report => report.Downloaded == 10) == attempt);
            test.Advance(TimeSpan.FromSeconds(20));
        }

        var failure = Assert.Throws<InvalidOperationException>(() => test.Await(load));
        Assert.Equal($"Failed to load bytes from {url}: HTTP request stalled without progress for 20000 ms.", failure.Message);
        Assert.Equal(3, server.Count(url));
    }

    [Theory]
    [InlineData(15, 180, "HTTP request exceeded total timeout of 180000 ms.")]
    [InlineData(60, 360, "HTTP request timed out after 360000 ms.")]
    public void Progress_holds_off_the_stall_limit_but_not_the_total_one(int timeoutSeconds, int limitSeconds, string message)
    {
        using var test = new TestEngine();
        var watchdog = new DownloadWatchdog(timeoutSeconds, test.Clock);
        var run = watchdog.RunAsync(abort => new TaskCompletionSource<byte[]>().Task.WaitAsync(abort));

        // Progress is noted every 10 seconds. With a limit of 180 seconds the last check that the
        // run is still open falls at 170, and the final step reaches the limit.
        for (var second = 0; second < limitSeconds; second += 10)
        {
            Assert.False(run.IsCompleted);
            watchdog.NoteProgress();
            test.Advance(TimeSpan.FromSeconds(10));
        }

        // With zero time per frame, waiting adds nothing to the clock, so the timeout must come
        // from the steps above.
        Assert.Equal(message, Assert.Throws<TimeoutException>(() => test.Await(run, perFrame: TimeSpan.Zero)).Message);
    }

    [Fact]
    public void Local_files_are_read_inside_the_call_and_a_plain_path_is_not_unescaped()
    {
        using var test = new TestEngine();
        var loader = NewLoader();
        File.WriteAllBytes(test.Folder["a b"], [1]);
        File.WriteAllBytes(test.Folder["a%20b"], [2]);

        // The file URI holds a%20b and must be unescaped to reach the name with a space, whereas
        // the plain path with the same characters names the other file.
        Assert.Equal([1], test.Await(loader.LoadBytesAsync(new Uri(test.Folder["a b"]).AbsoluteUri)));
        Assert.Equal([2], test.Await(loader.LoadBytesAsync(test.Folder["a%20b"])));
        // The task is discarded, so only an exception thrown inside the call itself satisfies this
        // assertion; one stored in the task would go unseen.
        Assert.Throws<FileNotFoundException>(() => { _ = loader.LoadBytesAsync(test.Folder["missing"]); });
        Assert.Throws<ByteLimitExceededException>(() => { _ = loader.LoadBytesAsync(test.Folder["a b"], maxBytes: 0); });
        Assert.Throws<ByteLimitExceededException>(() => { _ = loader.LoadBytesAsync(test.Folder["a b"], maxBytes: -1); });
        Assert.Throws<ArgumentException>("uriOrPath", () => { _ = loader.LoadBytesAsync(" "); });
        Assert.Throws<UriFormatException>(() => test.Await(loader.LoadBytesAsync("http://")));
    }

    [Theory]
    [InlineData(2, 8)]
    [InlineData(20, 20)]
    public void The_connection_limit_is_raised_but_never_lowered(int before, int after)
    {
        using var test = new TestEngine();
        test.Engine.Http.MaxConnectionsPerServer = before;

        _ = new EngineByteLoader(30);

        Assert.Equal(after, test.Engine.Http.MaxConnectionsPerServer);
    }

    private HttpClientByteLoader NewLoader()
    {
        var loader = new HttpClientByteLoader();
        loader.DownloadProgress += (_, downloaded, total) => progress.Enqueue((downloaded, total));
        return loader;
    }
}
