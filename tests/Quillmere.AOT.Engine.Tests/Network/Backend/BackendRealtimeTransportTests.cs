using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Network;

public sealed class BackendRealtimeTransportTests : IDisposable
{
    private const string Path = "/realtime";

    private readonly TestServer server = new();
    private readonly HttpClientBackendRealtimeTransport transport = new();
    private readonly List<string> events = [];
    private readonly ConcurrentQueue<string> serverHeard = new();

    public void Dispose()
    {
        transport.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Text_goes_both_ways_in_order_and_a_close_follows_it()
    {
        using var engine = new TestEngine();
        var connection = Create();
        Assert.False(connection.TrySendText("too early"));
        Open(engine, connection);
        string[] messages = [new string('界', 100_000), .. Enumerable.Range(0, 50).Select(number => $"m{number}")];

        Assert.False(connection.TrySendText("  "));
        Assert.All(messages, message => Assert.True(connection.TrySendText(message)));
        connection.Close(4000, "bye");
        Assert.False(connection.TrySendText("too late"));
        RunUntilEnded(engine);

        Assert.Equal(["opened", .. messages.Select(message => $"text {message}"), "closed 4000 bye"], events);
        Assert.Equal("game.v1", Assert.Single(server.Requests).Headers["Sec-WebSocket-Protocol"]);
        Assert.Equal("HttpClientBackendRealtimeConnection", Assert.Throws<ObjectDisposedException>(connection.Open).ObjectName);
    }

    [Fact]
    public void Fragments_are_joined_binary_is_skipped_and_the_servers_close_is_answered()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(async socket =>
        {
            var text = Encoding.UTF8.GetBytes("世界");
            await socket.SendAsync(new byte[] { 1, 2 }, WebSocketMessageType.Binary, true, default);
            await socket.SendAsync(text[..2], WebSocketMessageType.Text, false, default);
            await socket.SendAsync(text[2..], WebSocketMessageType.Text, true, default);
            await socket.CloseOutputAsync((WebSocketCloseStatus)4001, "superseded", default);
            await RecordCloseAsync(socket);
        }));

        Create().Open();
        RunUntilEnded(engine);
        engine.RunUntil(() => !serverHeard.IsEmpty);

        Assert.Equal(["opened", "text 世界", "closed 4001 superseded"], events);
        Assert.Equal(["4001 "], serverHeard);
    }

    // The first server answers the close; the second goes on sending, and is cut off.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_message_past_its_bound_closes_the_connection_as_too_big(bool ignoresClose)
    {
        using var engine = new TestEngine();
        const int bound = DownloadLimits.RealtimeMessageBytes;
        var sent = new SentBytes();
        server.Inject(Path, Faults.WebSocket(async socket =>
        {
            var longest = Encoding.UTF8.GetBytes(new string('x', bound));
            await socket.SendAsync(longest[..(bound / 2)], WebSocketMessageType.Text, false, default);
            await socket.SendAsync(longest[(bound / 2)..], WebSocketMessageType.Text, true, default);
            await Faults.EndlessMessage(sent, serverHeard.Enqueue, ignoresClose)(socket);
        }));

        Create().Open();
        RunUntilEnded(engine);
        engine.RunUntil(() => !serverHeard.IsEmpty);

        Assert.Equal(["opened", $"text {new string('x', bound)}", "closed 1009 message_too_big"], events);
        Assert.Equal(["1009 message_too_big"], serverHeard);
        Assert.InRange(sent.Count, bound, 2 * bound + SentBytes.InFlight);
    }

    [Fact]
    public void A_refused_connection_fails_and_stays_its_owners_to_dispose()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.Status(403));
        var connection = Create();

        connection.Open();
        RunUntilEnded(engine);
        connection.Open();

        Assert.Matches("^failed .*403", Assert.Single(events));
        Assert.False(connection.IsOpen);
    }

    [Fact]
    public void A_server_that_never_accepts_fails_the_connection()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.NoAnswer());

        Create().Open();
        RunUntilEnded(engine, perFrame: TimeSpan.FromSeconds(1));

        Assert.Equal(["failed The server did not accept the connection in time."], events);
    }

    [Fact]
    public void A_dropped_connection_closes_as_abnormal()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(socket => socket.ReceiveAsync(new byte[16], default)));

        Open(engine, Create()).TrySendText("hang up");
        RunUntilEnded(engine);

        Assert.Equal(["opened", "closed 1006 "], events);
    }

    // A server that reads answers pings, but its pongs are not messages.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_server_that_sends_no_message_or_answers_no_close_is_given_up(bool reads, bool close)
    {
        using var engine = new TestEngine();
        server.Inject(Path, async (context, _) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            if (reads)
                await socket.ReceiveAsync(new byte[16], context.RequestAborted);
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        var connection = Open(engine, Create(silenceMilliseconds: close ? 600_000 : 1000));

        if (close)
            connection.Close(1000, null);
        RunUntilEnded(engine, perFrame: TimeSpan.FromSeconds(1));

        Assert.Equal(["opened", "closed 1006 "], events);
    }

    [Fact]
    public void A_send_that_cannot_finish_fails_at_the_caller()
    {
        using var engine = new TestEngine();
        server.Inject(Path, async (context, _) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        var connection = Open(engine, Create(silenceMilliseconds: 1000));
        var message = new string('x', 64 * 1024);

        // The server reads nothing, so the socket's buffers fill and a send waits until the silent connection is given up.
        var sending = Task.Run(() =>
        {
            for (var sent = 0; sent < 500 && connection.TrySendText(message); sent++)
            {
            }
        });
        engine.RunUntil(() => sending.IsCompleted);

        Assert.NotNull(sending.Exception);
    }

    [Fact]
    public void A_close_that_cannot_be_sent_is_a_failure()
    {
        using var engine = new TestEngine();

        Open(engine, Create()).Close(1000, new string('x', 200));
        RunUntilEnded(engine);

        Assert.StartsWith("failed ", events[^1]);
    }

    [Fact]
    public void Disposing_the_transport_closes_every_connection_without_an_event()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(RecordCloseAsync));
        IBackendRealtimeConnection[] connections = [Open(engine, Create()), Open(engine, Create())];

        transport.Dispose();
        engine.RunUntil(() => serverHeard.Count == 2);

        Assert.All(serverHeard, close => Assert.Equal("1000 client_dispose", close));
        Assert.All(connections, connection => Assert.False(connection.IsOpen));
        Assert.Equal(["opened", "opened"], events);
        Assert.Equal("HttpClientBackendRealtimeTransport", Assert.Throws<ObjectDisposedException>(() => Create()).ObjectName);
    }

    [Fact]
    public void Disposing_while_connecting_aborts_the_attempt()
    {
        using var engine = new TestEngine();
        var hungUp = new TaskCompletionSource();
        server.Inject(Path, (context, _) =>
        {
            context.RequestAborted.Register(hungUp.SetResult);
            return hungUp.Task;
        });
        var connection = Create();
        connection.Open();
        engine.RunUntil(() => server.Count(Path) == 1, perFrame: TimeSpan.Zero);

        connection.Dispose();
        engine.Await(hungUp.Task, perFrame: TimeSpan.Zero);
        engine.Step();

        Assert.Empty(events);
    }

    private IBackendRealtimeConnection Create(int silenceMilliseconds = 600_000)
    {
        var connection = transport.CreateConnection(new(server.WebSocketUrl(Path), "game.v1", 1000, silenceMilliseconds));
        connection.Opened += () => Record("opened");
        connection.TextReceived += text => Record($"text {text}");
        connection.Closed += info => Record($"closed {info.Code} {info.Reason}");
        connection.Failed += reason => Record($"failed {reason}");
        return connection;
    }

    private IBackendRealtimeConnection Open(TestEngine engine, IBackendRealtimeConnection connection)
    {
        var before = events.Count;
        connection.Open();
        engine.RunUntil(() => events.Count > before);
        return connection;
    }

    private void Record(string entry) => events.Add(Engine.Current.IsMainThread ? entry : $"on a worker: {entry}");

    private void RunUntilEnded(TestEngine engine, TimeSpan? perFrame = null) =>
        engine.RunUntil(() => events.LastOrDefault()?.Split(' ')[0] is "closed" or "failed", perFrame);

    private async Task RecordCloseAsync(WebSocket socket)
    {
        var close = await socket.ReceiveAsync(new byte[16], default);
        serverHeard.Enqueue($"{(int?)close.CloseStatus} {close.CloseStatusDescription}");
    }
}
