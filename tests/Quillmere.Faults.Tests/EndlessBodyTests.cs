/*
 * Lets servers send bodies and messages that go on past what may be read, and checks that the
 * reader stops at its bound. The first test plays a first start for each entry of the download
 * table with a fault injected at its path, and EndAtTheBound checks how that start fails and how
 * much was sent. The other two work on the echo connection of a game that is already running. The
 * faults add what they send to a SentBytes counter, which the tests compare with the bound,
 * allowing for bytes in flight.
 */
using System.Collections.Concurrent;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;

namespace Quillmere.Faults.Tests;

public sealed class EndlessBodyTests
{
    // Each thing that a first start downloads, where it is served, and the most of it that may be read.
    private static readonly Download[] Downloads =
    [
        new("directory", _ => ReleasePaths.Servers, _ => DownloadLimits.AccessDirectoryBytes),
        new("release check", _ => ReleasePaths.Bootstrap, _ => DownloadLimits.BackendAnswerBytes),
        new("runtime manifest", release => release.ManifestFile.Path, _ => DownloadLimits.ManifestBytes),
        new("configuration manifest", release => ConfigManifestOf(release).Path, _ => DownloadLimits.ManifestBytes),
        new("configuration file", release => release.FileOfType(ManifestFileTypes.Config).Path, Listed(ManifestFileTypes.Config)),
        new("catalog", release => release.FileOfType(ManifestFileTypes.Catalog).Path, Listed(ManifestFileTypes.Catalog)),
        new("catalog hash", release => release.FileOfType(ManifestFileTypes.CatalogHash).Path, Listed(ManifestFileTypes.CatalogHash)),
        new("metadata", release => release.FileOfType(ManifestFileTypes.Metadata).Path, Listed(ManifestFileTypes.Metadata)),
        new("assembly", release => release.FileOfType(ManifestFileTypes.Assembly).Path, Listed(ManifestFileTypes.Assembly)),
        new("release check's error page", _ => ReleasePaths.Bootstrap, _ => DownloadLimits.BackendAnswerBytes, Status: 503),
    ];

    private const string EchoPath = "v1/echo";

    /// <summary>
    /// The null entry stands for a body with a lying length. EndAtTheBound builds that fault from
    /// the bound of the download, so it has no EndlessBody value.
    /// </summary>
    private static readonly EndlessBody?[] Bodies = [EndlessBody.Unframed, EndlessBody.Huge, EndlessBody.Chunked, null];

    [Fact]
    public void Every_download_ends_at_its_bound_in_the_failure_of_its_step_whatever_body_the_server_sends()
    {
        // The short form gives each download one kind of body, in turn; the long form all of them.
        var rounds = Downloads.SelectMany((download, number) => Campaign.IsLong
            ? Bodies.Select(body => (download, body))
            : [(download, Bodies[number % Bodies.Length])]);
        // The short form plays 10 rounds: the catalog, at index 5, gets Bodies[5 % 4], which is
        // Huge, and the configuration manifest, at index 3, gets the null entry. The long form
        // plays all 40 pairs.
        Rounds.Play(rounds, round => EndAtTheBound(round.download, round.body));
    }

    [Fact]
    public void A_realtime_message_of_the_game_ends_at_its_bound_in_a_close_as_too_big()
    {
        const long bound = DownloadLimits.RealtimeMessageBytes;
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();

        // The first server answers the close, the second goes on sending.
        var (sent, heard) = (new SentBytes(), new ConcurrentQueue<string>());
        // The console count runs on through the launch, so the second pass waits for the second
        // failure line, not for one that is already there.
        foreach (var (ignoresClose, echoes) in new[] { (false, 1), (true, 2) })
        {
            var endless = Testing.Faults.EndlessMessage(sent, heard.Enqueue, ignoresClose);
            // The fault is injected for one use, so each click meets the server made in its own
            // pass.
            device.Sandbox.Server.Inject(EchoPath, Testing.Faults.WebSocket(endless), times: 1);
            launch.Click("Send an echo");
            launch.WaitUntil(() => launch.CountLines("[SampleGame] The server did not answer.") == echoes, "the failed echo");
        }

        launch.Close();

        Assert.Equal(2, launch.CountLines("The server closed the connection with 1009."));
        // The servers report through heard.Enqueue what close they received, so this checks the
        // game's side of the closing as seen by its peer. 1009 is the WebSocket code for a message
        // that is too big.
        Assert.Equal(["1009 message_too_big", "1009 message_too_big"], heard);
        // Both connections share one counter. Each must have sent at least the bound, or it was
        // cut off too early, and may have sent up to twice the bound plus what was in flight. With
        // a bound of 100 and 10 in flight, the range would be 200 to 420.
        Assert.InRange(sent.Count, 2 * bound, 2 * (2 * bound + SentBytes.InFlight));
    }

    // A peer that sends but never reads holds a close of the game's unanswered, and a flood goes on after the echo's answer: neither
    // may hold up the game, the next echo or the launcher's end. The long form plays them again and again in one launch.
    [Fact]
    public void A_realtime_peer_that_reads_nothing_or_floods_leaves_the_game_its_answer_and_the_launcher_a_clean_end()
    {
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();

        var rounds = Campaign.Size(1, 5);
        for (var round = 0; round < rounds; round++)
        {
            device.Sandbox.Server.Inject(EchoPath, Testing.Faults.WebSocket(Testing.Faults.EchoThenFlood(256 * 1024)), times: 1);
            launch.Click("Send an echo");
            launch.WaitFor("The server echoed: Hello from Alder");

            var ticks = Testing.Faults.SendsWithoutReading("tick", TimeSpan.FromMilliseconds(50));
            device.Sandbox.Server.Inject(EchoPath, Testing.Faults.WebSocket(ticks), times: 1);
            launch.Click("Send an echo");
            launch.WaitFor("The server echoed: tick");

            // A plain echo, with no fault injected, shows that the two bad peers before it left
            // nothing behind that spoils the next connection.
            launch.Click("Send an echo");
            launch.WaitFor("The server echoed: Hello from Alder");
        }

        launch.Close();

        Assert.Empty(launch.Errors);
        // Each click makes exactly one request: 3 for one round, 15 for five. A higher count would
        // mean that the game had asked again by itself.
        Assert.Equal(3 * rounds, device.Sandbox.Server.Count(EchoPath));
    }

    /// <summary>
    /// Plays one first start in which a single download never ends properly. The start has to stop
    /// at a failure screen, with no line from the game and with the bytes sent kept within the
    /// bound for each request.
    /// </summary>
    private static void EndAtTheBound(Download download, EndlessBody? body)
    {
        using var device = new Device();
        // Both are worked out from this device's own release, because file paths and listed sizes
        // belong to a release and are not known when the table is built.
        var (path, bound) = (download.Path(device.Sandbox.Release), download.Bound(device.Sandbox.Release));
        var sent = new SentBytes();
        var fault = body is { } endless ? Testing.Faults.Endless(endless, sent) : Testing.Faults.LyingLength(bound, sent);
        device.Sandbox.Server.Inject(path, download.Status is { } status ? WithStatus(status, fault) : fault);

        using var launch = device.Launch();
        // Either button counts as the failure, since not every step has to offer a retry.
        launch.PlayUntil(() => launch.Sees(Words.Retry) || launch.Sees(Words.Exit), "the failure");
        // Read while the launcher is still running, because the check that uses it comes after the
        // close.
        var retryOffered = launch.Sees(Words.Retry);
        launch.Close();

        Assert.Equal(0, launch.CountLines("[SampleGame]"));
        // A status that says to come back later is heeded, however long the page that comes with it.
        if (download.Status is not null)
            Assert.True(retryOffered, string.Join('\n', launch.Console.TakeLast(12)));
        // Two wordings are accepted, one that names the limit and one that gives the actual size
        // as more than it. A lying length is exempt from this check and is held only to the
        // others.
        if (body is not null)
            Assert.True(
                launch.CountLines($"exceeds the limit of {bound} bytes") + launch.CountLines($"actual=more than {bound}") > 0,
                string.Join('\n', launch.Console.TakeLast(12)));
        // The launcher may ask more than once, and each request has the whole bound to itself.
        // Three requests with a bound of 1000 may send 3000 bytes plus three times the bytes in
        // flight.
        Assert.InRange(sent.Count, 0, device.Sandbox.Server.Count(path) * (bound + SentBytes.InFlight));
    }

    /// <summary>
    /// The status is set before the fault runs, because it can no longer change once the body has
    /// begun.
    /// </summary>
    private static Interceptor WithStatus(int status, Interceptor fault) => (context, serve) =>
    {
        context.Response.StatusCode = status;
        return fault(context, serve);
    };

    /// <summary>
    /// The bound of a listed file is the exact size that the release gives for it, not a general
    /// limit.
    /// </summary>
    private static Func<PublishedRelease, long> Listed(string type) => release => release.FileOfType(type).SizeBytes;

    private static PublishedFile ConfigManifestOf(PublishedRelease release) => release.FileOfType(PublishedFile.ConfigManifestType);

    /// <param name="Status">The status the body comes with, when not 200.</param>
    private sealed record Download(string Name, Func<PublishedRelease, string> Path, Func<PublishedRelease, long> Bound, int? Status = null)
    {
        public override string ToString() => Name;
    }
}
