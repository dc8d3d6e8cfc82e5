/*
 * Exercises the launcher's own package download, which resumes a partial file with a range
 * request. The tests prepare that file, inject the server's behaviour, run the download and then
 * compare the file and the requests made. A failed run here returns false and does not throw, and
 * the bytes it had already stored stay on disk. Time limits are measured on the test engine's
 * clock.
 */
using System.Security.Cryptography.X509Certificates;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;
using static Quillmere.Launcher.Tests.Platform.UpdateBench;

namespace Quillmere.Launcher.Tests.Platform;

public sealed class ResumableDownloadTests : IDisposable
{
    private const string Apk = "game.apk";

    private readonly TestServer server = new();
    private readonly TemporaryFolder folder = new();

    private string PartialFile => folder["game.part"];

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// With 400 of 1000 bytes present the request asks for bytes=400-. If the server sends the
    /// whole body instead, a second request without a range follows. A complete file needs no
    /// request, and one of 1001 bytes is fetched anew.
    /// </summary>
    [Theory]
    [InlineData(400, false, new[] { "bytes=400-" })]
    [InlineData(400, true, new[] { "bytes=400-", null })]
    [InlineData(Size, false, new string[0])]
    [InlineData(Size + 1, false, new string?[] { null })]
    public void Only_what_is_missing_is_asked_for_and_an_ignored_range_starts_over(int present, bool ignoresRanges, string?[] ranges)
    {
        using var test = new TestEngine();
        File.WriteAllBytes(PartialFile, [.. Package.Append((byte)0).Take(present)]);
        if (ignoresRanges)
            server.Inject(Apk, Faults.Body(Package));

        Assert.True(test.Await(NewDownload(test).RunAsync(test.Engine.Http.Client, default)));
        Assert.Equal(Package, File.ReadAllBytes(PartialFile));
        Assert.Equal(ranges, server.Requests.Select(request => request.Range));
    }

    [Theory]
    [InlineData(0, 404)]
    [InlineData(0, 206)]
    [InlineData(400, 503)]
    [InlineData(400, 416)]
    [InlineData(400, 206)]
    public void A_body_that_is_not_the_rest_of_the_file_is_never_written(int present, int status)
    {
        using var test = new TestEngine();
        File.WriteAllBytes(PartialFile, Package[..present]);
        // The six-byte body matches the length of the range 7-12, so only its start, neither 0 nor
        // 400, shows that a 206 is the wrong piece.
        server.Inject(Apk, FromByte7(Faults.Status(status, "<html>")));

        Assert.False(test.Await(NewDownload(test).RunAsync(test.Engine.Http.Client, default)));
        Assert.Equal(Package[..present], File.ReadAllBytes(PartialFile));

        static Interceptor FromByte7(Interceptor answer) => (context, serve) =>
        {
            context.Response.Headers.ContentRange = "bytes 7-12/1000";
            return answer(context, serve);
        };
    }

    [Fact]
    public void Thirty_seconds_after_the_last_byte_it_gives_up_and_keeps_what_came()
    {
        using var test = new TestEngine();
        var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Inject(Apk, (context, serve) => Faults.HoldUntil(released.Task)(context, held => Faults.Stall(300)(held, serve)));
        var download = NewDownload(test);
        var outcome = download.RunAsync(test.Engine.Http.Client, default);
        // Zero time per frame keeps the clock still while the request travels, so the seconds
        // added below are exact.
        test.RunUntil(() => server.Count(Apk) == 1, TimeSpan.Zero);

        // The reply is held for 29 seconds before its first byte. Had the 30-second limit run on
        // from the request, the download would end one second after the bytes arrive.
        test.Advance(TimeSpan.FromSeconds(29));
        released.SetResult();
        test.RunUntil(() => download.DownloadedBytes == 300, TimeSpan.Zero);
        var lastByteAt = test.Clock.GetTimestamp();

        Assert.False(test.Await(outcome, TimeSpan.FromSeconds(0.1)));
        Assert.True(test.Clock.GetElapsedTime(lastByteAt) >= TimeSpan.FromSeconds(30));
        Assert.Equal(Package[..300], File.ReadAllBytes(PartialFile));
    }

    [Fact]
    public void An_endless_body_is_cut_off()
    {
        using var test = new TestEngine();
        server.Inject(Apk, Faults.Endless());

        Assert.False(test.Await(NewDownload(test).RunAsync(test.Engine.Http.Client, default)));
        // The file may pass the expected 1000 bytes before the excess is noticed, but must stay
        // within 1 MiB.
        Assert.InRange(new FileInfo(PartialFile).Length, Size, 1 << 20);
    }

    [Fact]
    public void A_redirect_is_followed_to_https_on_any_host_and_never_to_plain_http()
    {
        using var test = new TestEngine();
        using var certificate = ThrowawayCertificate.Create();
        using var secure = new TestServer(certificate: certificate);
        // The redirect targets use localhost while the servers' own addresses use the numeric
        // form, so each redirect leads to another host name.
        var (secureApk, plainApk) = (OnLocalhost(secure.Put(Apk, Package)), OnLocalhost(server.Put(Apk, Package)));
        server.Inject("to-https", Faults.Redirect(secureApk));
        secure.Inject("to-http", Faults.Redirect(plainApk));
        var handler = test.Engine.Http.CreateHandler(Timeout.InfiniteTimeSpan);
        // Trust is limited to the throwaway certificate and to this handler, so the secure server
        // is accepted without touching the machine's trust store.
        handler.SslOptions.CertificateChainPolicy = new()
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            CustomTrustStore = { X509CertificateLoader.LoadCertificate(certificate.RawData) },
            RevocationMode = X509RevocationMode.NoCheck,
        };
        using var http = new HttpClient(new HttpsRedirects(handler));

        bool Fetch(string url) => test.Await(AndroidOfficialApkUpdateService.NewDownload(url, PartialFile, Size, test.Clock).RunAsync(http, default));

        Assert.False(Fetch(secure.Url("to-http")));
        Assert.False(File.Exists(PartialFile));
        Assert.True(Fetch(server.Url("to-https")));
        Assert.Equal(Package, File.ReadAllBytes(PartialFile));
        Assert.Equal(0, server.Count(Apk));

        static string OnLocalhost(string url) => url.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
    }

    /// <summary>
    /// Put runs after a test has injected its fault, and the injected answer still takes precedence
    /// over the stored package.
    /// </summary>
    private ResumableDownload NewDownload(TestEngine test) =>
        AndroidOfficialApkUpdateService.NewDownload(server.Put(Apk, Package), PartialFile, Size, test.Clock);
}
