/*
 * Checks the realtime WebSocket transport end to end: a real transport talks to a test server, and
 * a test engine runs the frames that raise its events. A test scripts the server's side with
 * Inject, or leaves the path's default behaviour in place, then opens a connection through Create
 * and Open, whose handlers write what is raised into `events`. What the server reads of a close
 * goes to `serverHeard`. Events come only while frames run, so a test steps the engine until a
 * condition holds and then compares the whole log, order included. Internals exposes the worker
 * task and the byte counters that events can't show.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.Framework;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Network;

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so server, transport and both
/// logs start fresh and nothing carries over.
/// </summary>
public sealed class BackendRealtimeTransportTests : IDisposable
{
    private const string Path = "/realtime";

    // The figures of the backend's page, written out, so that a change of a limit shows: what may wait to go out, what may wait for the
    // main thread, and what each message held in either counts besides its text.
    private const int SendQueueBytes = 4 << 20;
    private const int UndeliveredBytes = 4 << 20;
    private const int QueuedMessageBytes = 512;

    // As many messages of 64 KiB as may wait to go out whatever the peer does.
    private const int Fitting = SendQueueBytes / (64 * 1024 + QueuedMessageBytes);

    /// <summary>
    /// ASCII, so its Length is also its size in UTF-8. The sums over the send queue rely on that.
    /// </summary>
    private static readonly string LongMessage = new('x', 64 * 1024);

    private readonly TestServer server = new();
    private readonly HttpClientBackendRealtimeTransport transport = new();
    /// <summary>
    /// A plain list, because Record is meant to run on the main thread alone; an entry from
    /// elsewhere is marked and spoils the comparison.
    /// </summary>
    private readonly List<string> events = [];
    /// <summary>
    /// Concurrent, because the server's handlers fill it from their own threads while the test
    /// reads it.
    /// </summary>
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
        // The first message is 300,000 bytes in UTF-8, three for each character, and so far larger
        // than the short ones behind it. It would show a short message overtaking a long one.
        string[] messages = [new string('界', 100_000), .. Enumerable.Range(0, 50).Select(number => $"m{number}")];

        Assert.False(connection.TrySendText("  "));
        Assert.All(messages, message => Assert.True(connection.TrySendText(message)));
        // The close comes straight after the sends, with no frame between. All 51 texts must still
        // come back before it is reported, while a send after it is refused at once.
        connection.Close(4000, "bye");
        Assert.False(connection.TrySendText("too late"));
        RunUntilEnded(engine);

        Assert.Equal(["opened", .. messages.Select(message => $"text {message}"), "closed 4000 bye"], events);
        Assert.Equal("game.v1", Assert.Single(server.Requests).Headers["Sec-WebSocket-Protocol"]);
        // A connection that has ended with Closed counts as disposed, so it can't be opened again.
        // A refused attempt differs: there a second Open is allowed.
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
            // The cut falls inside the first character, which takes three bytes: two go in this
            // fragment and four in the next. Decoding each fragment by itself would garble the
            // text.
            await socket.SendAsync(text[..2], WebSocketMessageType.Text, false, default);
            await socket.SendAsync(text[2..], WebSocketMessageType.Text, true, default);
            // CloseOutputAsync sends the close without waiting for an answer, which leaves the
            // client's answer for RecordCloseAsync to read.
            await socket.CloseOutputAsync((WebSocketCloseStatus)4001, "superseded", default);
            await RecordCloseAsync(socket);
        }));

        Create().Open();
        RunUntilEnded(engine);
        // The client can report its end before the server has read the answer, so the test waits
        // for that separately.
        engine.RunUntil(() => !serverHeard.IsEmpty);

        Assert.Equal(["opened", "text 世界", "closed 4001 superseded"], events);
        Assert.Equal(["4001 "], serverHeard);
    }

    // The first server answers the close; the second goes on sending, and is cut off once as much again has been read.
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
            // Two halves that make exactly the bound. The limit must hold for the joined message,
            // and a message of just that size must still arrive.
            await socket.SendAsync(longest[..(bound / 2)], WebSocketMessageType.Text, false, default);
            await socket.SendAsync(longest[(bound / 2)..], WebSocketMessageType.Text, true, default);
            await Faults.EndlessMessage(sent, serverHeard.Enqueue, ignoresClose)(socket);
        }));
        var connection = Create();

        connection.Open();
        RunUntilEnded(engine);
        engine.RunUntil(() => !serverHeard.IsEmpty);

        Assert.Equal(["opened", $"text {new string('x', bound)}", "closed 1009 message_too_big"], events);
        Assert.Equal(["1009 message_too_big"], serverHeard);
        // The client can't object before it has read the bound. If the server ignores the close,
        // the client reads as much again at most, and InFlight allows for bytes sent but not yet
        // read.
        Assert.InRange(sent.Count, bound, 2 * bound + SentBytes.InFlight);
        if (ignoresClose)
            Assert.Equal(bound, Internals(connection).DiscardedBytes);
    }

    [Fact]
    public void A_refused_connection_fails_and_stays_its_owners_to_dispose()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.Status(403));
        var connection = Create();

        connection.Open();
        RunUntilEnded(engine);
        // Must not throw: a failed attempt leaves the connection undisposed. No frame runs
        // afterwards, so the log still holds the first failure alone.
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
        // Each frame moves the engine's clock on by a second, so the time limit for connecting
        // passes without a real wait.
        RunUntilEnded(engine, perFrame: TimeSpan.FromSeconds(1));

        Assert.Equal(["failed The server did not accept the connection in time."], events);
    }

    [Fact]
    public void A_dropped_connection_closes_as_abnormal()
    {
        using var engine = new TestEngine();
        // The handler takes one message and returns without a close handshake, so the connection
        // just drops. The client reports that as 1006, the code reserved for an end without a
        // close frame.
        server.Inject(Path, Faults.WebSocket(socket => socket.ReceiveAsync(new byte[16], default)));

        Open(engine, Create()).TrySendText("hang up");
        RunUntilEnded(engine);

        Assert.Equal(["opened", "closed 1006 "], events);
    }

    // The second server pings every 100 ms and reads our pongs: the frames go at the pace of real time, so that pings pass, and neither
    // they nor the pongs are messages. The last one never reads, so a close goes unanswered, and it is given up long before the silence.
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 30)]
    public void A_server_that_sends_no_message_or_answers_no_close_is_given_up(bool pings, bool close, int seconds)
    {
        using var engine = new TestEngine();
        server.Inject(Path, async (context, _) =>
        {
            // An interval of zero turns the server's pings off.
            var keepAlive = new WebSocketAcceptContext
            {
                KeepAliveInterval = pings ? TimeSpan.FromMilliseconds(100) : TimeSpan.Zero,
                KeepAliveTimeout = TimeSpan.FromSeconds(30),
            };
            using var socket = await context.WebSockets.AcceptWebSocketAsync(keepAlive);
            // The server's socket handles pongs only while a receive is pending, so the pinging
            // server keeps one open. The client sends no message, so it doesn't return until the
            // connection is gone.
            if (pings)
                await socket.ReceiveAsync(new byte[16], context.RequestAborted);
            // Returning would end the request and with it the connection, which would hide whether
            // the client gives up by itself.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        // In the closing row the silence limit is ten minutes, so it can't be what ends the
        // connection after 30 seconds. In the others it is the one second that is measured.
        var connection = Open(engine, Create(silenceMilliseconds: close ? 600_000 : 1000));

        var from = engine.Clock.GetUtcNow();
        if (close)
            connection.Close(1000, null);
        RunUntilEnded(engine, perFrame: pings ? null : TimeSpan.FromMilliseconds(100));

        Assert.Equal(["opened", "closed 1006 "], events);
        Assert.InRange(engine.Clock.GetUtcNow() - from, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds + 5));
    }

    // Sends and disposals return whatever the peer does: the socket is let go once the close has waited its while for an answer. The
    // last row stays within what may wait, so that the disposal's own close is queued behind sends that the peer never takes.
    [Theory]
    [InlineData("nobody", 2000)]
    [InlineData("connection", 2000)]
    [InlineData("transport", 2000)]
    [InlineData("connection", Fitting)]
    public void A_peer_that_reads_nothing_holds_up_no_send_and_no_disposal(string disposer, int sends)
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(Faults.SendsWithoutReading("tick", TimeSpan.FromMilliseconds(50))));
        var connection = Open(engine, Create());

        var accepted = new List<bool>();
        // Run on a thread of its own, so that a send that blocks fails the test after three
        // seconds instead of hanging it. 2000 messages are about 130 MB, far more than the queue's
        // 4 MiB.
        Bounded(() =>
        {
            for (var send = 0; send < sends; send++)
                accepted.Add(connection.TrySendText(LongMessage));
        });
        // Read before the disposal, after which it is false in every row. It tells whether a
        // refused send had already closed the connection.
        var openUntilDisposed = connection.IsOpen;
        if (disposer != "nobody")
            Bounded(disposer == "connection" ? connection.Dispose : transport.Dispose);
        var released = Internals(connection).Worker;
        // A second per frame lets the wait for the close's answer run out quickly. Without a
        // disposal the closed event must arrive too; after one, none is due and the worker's end
        // is enough.
        engine.RunUntil(() => released.IsCompleted && (disposer != "nobody" || events[^1].StartsWith("closed")), TimeSpan.FromSeconds(1));

        // The index of the first refusal, or the number of sends if there was none. It may lie
        // above Fitting, since the network takes some messages before it stalls.
        var refusedFrom = accepted.Contains(false) ? accepted.IndexOf(false) : sends;
        Assert.Equal(sends == Fitting, refusedFrom == sends);
        Assert.InRange(refusedFrom, Fitting, sends);
        // 63 messages of 65,536 + 512 bytes make 4,161,024, and a 64th would pass 4,194,304. The
        // peak must be exactly that: the queue fills up but never goes over.
        if (refusedFrom < sends)
            Assert.Equal(Fitting * (LongMessage.Length + QueuedMessageBytes), Internals(connection).MostQueuedForSending);
        Assert.All(accepted[..refusedFrom], Assert.True);
        // The first refusal closes the connection, so no later send may slip in even if room
        // appears.
        Assert.All(accepted[refusedFrom..], Assert.False);
        Assert.Equal(sends == Fitting, openUntilDisposed);
        Assert.False(connection.IsOpen);
        string[] ending = disposer == "nobody" ? ["closed 1008 send_queue_full"] : [];
        // How many ticks arrive depends on timing, so the expected list takes their number from
        // the log itself. What is checked is that they stand between the opening and the ending,
        // with nothing else.
        Assert.Equal(["opened", .. events.Where(entry => entry == "text tick"), .. ending], events);
    }

    // The socket's keep-alive runs on real time and the silence limit on the engine's clock: the frames are held across both. A GiB in
    // long messages, and a million of the shortest that can carry their number.
    [Theory]
    [InlineData(256 * 1024, 4096)]
    [InlineData(8, 1_000_000)]
    public void A_flood_while_no_frame_runs_waits_in_the_network_and_then_arrives_whole_and_in_order(int messageBytes, int messages)
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(async socket =>
        {
            var body = Encoding.ASCII.GetBytes(new string('x', messageBytes));
            for (var number = 0; number < messages; number++)
            {
                // Overwrites the first eight bytes with the number, such as 00000042, and leaves
                // the rest as filler.
                Encoding.ASCII.GetBytes($"{number:D8}", body);
                await socket.SendAsync(body, WebSocketMessageType.Text, endOfMessage: true, default);
            }

            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", default);
            await RecordCloseAsync(socket);
        }));
        // Not made by Create, whose handlers would log every text and so spoil the memory figures.
        // The silence limit is one second, well below the time the frames are held.
        var connection = transport.CreateConnection(new(server.WebSocketUrl(Path), "game.v1", 1000, 1000));
        var (arrived, misfits) = (0, 0);
        connection.Opened += () => Record("opened");
        connection.TextReceived += text =>
        {
            // The number must equal the count so far, so a message lost, doubled or out of order
            // is a misfit, and after a loss so is each one behind it.
            if (text.Length == messageBytes && int.Parse(text.AsSpan(0, 8)) == arrived)
                arrived++;
            else
                misfits++;
        };
        connection.Closed += info => Record($"closed {info.Code} {info.Reason}");
        connection.Open();
        engine.RunUntil(() => events.Count > 0);

        var before = GC.GetTotalMemory(forceFullCollection: true);
        var grown = 0L;
        // Ten rounds hold the frames for five real seconds and ten on the engine's clock. Messages
        // waiting for the main thread must not be taken for silence, nor the connection be
        // dropped.
        for (var held = 0; held < 10; held++)
        {
            Thread.Sleep(500);
            engine.Clock.Advance(TimeSpan.FromSeconds(1));
            grown = Math.Max(grown, GC.GetTotalMemory(forceFullCollection: true) - before);
        }

        engine.RunUntil(() => events.Count > 1);

        // Text waits as UTF-16, two bytes for each ASCII character. For 256 KiB that is 524,800
        // with the fixed share, so 7 fit, or 3,673,600 bytes; for 8 bytes it is 528, so 7943 fit,
        // or 4,193,904.
        var share = (2 * messageBytes) + QueuedMessageBytes;
        Assert.Equal(["opened", "closed 1000 done"], events);
        Assert.Equal((messages, 0), (arrived, misfits));
        Assert.Equal(UndeliveredBytes / share * share, Internals(connection).MostUndelivered);
        Assert.InRange(grown, 0, DownloadLimits.RealtimeUndeliveredBytes + (32 << 20));
    }

    [Fact]
    public void Disposal_frees_a_receive_that_waits_for_the_main_thread()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(async socket =>
        {
            var body = Encoding.ASCII.GetBytes(new string('x', 256 * 1024));
            // Four times the limit, counted in bytes sent, so the receive is sure to be waiting
            // for room when the disposal comes.
            for (var sent = 0; sent < 4 * DownloadLimits.RealtimeUndeliveredBytes / body.Length; sent++)
                await socket.SendAsync(body, WebSocketMessageType.Text, endOfMessage: true, default);

            await RecordCloseAsync(socket);
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
        }));
        var connection = Open(engine, Create());

        // No frame runs from here on, so nothing that waits for the main thread is ever raised.
        connection.Dispose();

        var released = Internals(connection).Worker;
        // Spins instead of using RunUntil, which would run frames, deliver the waiting texts and
        // free the receive by itself.
        Assert.True(SpinWait.SpinUntil(() => released.IsCompleted, TimeSpan.FromSeconds(30)), "The receive went on waiting.");
        Assert.Equal(["1000 client_dispose"], serverHeard);
    }

    // A peer that keeps up takes many times what may wait to go out, as long as the game sends no more at a time than may wait.
    [Theory]
    [InlineData(64 * 1024, 1024, 16)]
    [InlineData(1, 100_000, 2_000)]
    public void A_peer_that_keeps_up_takes_every_send_whatever_the_total(int messageBytes, int messages, int perBurst)
    {
        using var engine = new TestEngine();
        var heard = new ConcurrentQueue<int>();
        server.Inject(Path, Faults.WebSocket(socket => ReadEverythingAsync(socket, heard)));
        var connection = Open(engine, Create());
        var message = new string('x', messageBytes);

        var accepted = 0;
        // In the first row 64 bursts carry 64 MiB, sixteen times the queue's limit, yet one burst
        // holds only 16 × 66,048 bytes, about 1 MiB. Waiting for the server after each keeps the
        // queue from filling.
        for (var burst = 0; burst < messages / perBurst; burst++)
        {
            accepted += Enumerable.Range(0, perBurst).Count(_ => connection.TrySendText(message));
            engine.RunUntil(() => heard.Count == accepted);
        }

        connection.Close(1000, "done");
        RunUntilEnded(engine);

        Assert.Equal(messages, accepted);
        Assert.Equal(["opened", "closed 1000 done"], events);
        // The server may have read a burst before the last of it is given back, but no more than that burst can still be counted.
        Assert.InRange(Internals(connection).MostQueuedForSending, 1, 2 * perBurst * (messageBytes + QueuedMessageBytes));
    }

    // What one message holds in the send queue is its UTF-8 and its share. One that could never fit is the game's mistake, not the
    // peer's: it is refused without being encoded, and the connection stays open.
    [Theory]
    [InlineData('x', SendQueueBytes - QueuedMessageBytes, true)]
    [InlineData('x', SendQueueBytes - QueuedMessageBytes + 1, false)]
    [InlineData('界', (SendQueueBytes - QueuedMessageBytes) / 3, true)]
    [InlineData('界', ((SendQueueBytes - QueuedMessageBytes) / 3) + 1, false)]
    public void A_message_that_could_never_be_sent_is_refused_and_the_connection_stays_open(char character, int length, bool accepted)
    {
        using var engine = new TestEngine();
        var heard = new ConcurrentQueue<int>();
        server.Inject(Path, Faults.WebSocket(socket => ReadEverythingAsync(socket, heard)));
        var connection = Open(engine, Create());
        var message = new string(character, length);

        // Counts this thread's allocations only, so the work of the server and the connection's
        // worker doesn't blur the figure.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(accepted, connection.TrySendText(message));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // A message of the full size leaves no room in the queue, so the next send waits until the
        // server has heard it. For a refused one the condition holds at once.
        engine.RunUntil(() => heard.Count == (accepted ? 1 : 0));
        Assert.True(connection.TrySendText("after"));
        connection.Close(1000, "done");
        RunUntilEnded(engine);

        Assert.Equal(["opened", "closed 1000 done"], events);
        // The lengths are in bytes: 1,397,930 characters of three bytes make 4,193,790, just
        // within the 4,193,792 a message may have. One more character would be past it.
        Assert.Equal(accepted ? [Encoding.UTF8.GetByteCount(message), "after".Length] : ["after".Length], heard);
        if (!accepted)
            Assert.InRange(allocated, 0, 64 * 1024);
    }

    // A text frame that is not UTF-8 breaks the protocol. While no close is under way, the failure is the owner's to handle; once a
    // close has begun, whoever began it, the connection ends as that close, which the launcher's own closes report as they are.
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("a message past its bound", "closed 1009 message_too_big")]
    [InlineData("a refused send", "closed 1008 send_queue_full")]
    [InlineData("the game's close", "closed 1006 ")]
    public void A_breach_of_the_protocol_during_a_close_ends_the_connection_as_that_close(string before, string? ending)
    {
        using var engine = new TestEngine();
        // Runs the server's continuation on another thread; otherwise SetResult could run the
        // handler inside the test's own call.
        var breach = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Inject(Path, Faults.WebSocket(async socket =>
        {
            await breach.Task;
            // Zero bytes are valid UTF-8, so only the size can be at fault here.
            if (before == "a message past its bound")
                await socket.SendAsync(new byte[DownloadLimits.RealtimeMessageBytes + 1], WebSocketMessageType.Text, true, default);
            // 0xC3 opens a sequence of two bytes, and 0x28 can't be the second.
            await socket.SendAsync(new byte[] { 0xC3, 0x28 }, WebSocketMessageType.Text, endOfMessage: true, default);
            await ReadUntilGoneAsync(socket);
        }));
        var connection = Open(engine, Create());
        switch (before)
        {
            case "a refused send":
                var refused = false;
                // Any stops at the first refusal, which is the moment the connection starts its
                // own close.
                Bounded(() => refused = Enumerable.Range(0, 2000).Any(_ => !connection.TrySendText(LongMessage)));
                Assert.True(refused);
                break;
            case "the game's close":
                connection.Close(4000, "bye");
                break;
        }

        breach.SetResult();
        engine.RunUntil(() => Internals(connection).Worker.IsCompleted);
        // The worker can finish with events still waiting, so one more frame raises them.
        engine.Step();

        Assert.Equal("opened", events[0]);
        // The failure is reported in every row. Only when a close was under way does a closed
        // event follow and leave the connection disposed; otherwise it may be opened again.
        Assert.StartsWith("failed ", events[1]);
        Assert.Equal(ending is null ? [] : [ending], events[2..]);
        Assert.Equal(ending is not null, Xunit.Record.Exception(connection.Open) is ObjectDisposedException);
    }

    // The handler that disposes runs to its end, and no other is called, of this message or any after it. From another thread the
    // disposal comes while the main thread is inside that handler.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_disposed_no_handler_is_called_whichever_thread_disposes(bool fromAnotherThread)
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(async socket =>
        {
            for (var number = 0; number < 10; number++)
                await socket.SendAsync(Encoding.ASCII.GetBytes($"m{number}"), WebSocketMessageType.Text, endOfMessage: true, default);
            await RecordCloseAsync(socket);
        }));
        var connection = Create();
        // Handlers run in the order they were added: the one from Create logs the text, this one
        // disposes, and the one below must then not see m3.
        connection.TextReceived += text =>
        {
            if (text != "m3")
                return;

            if (fromAnotherThread)
                Bounded(connection.Dispose);
            else
                connection.Dispose();
            Record("disposed");
        };
        connection.TextReceived += text => Record($"second {text}");

        connection.Open();
        engine.RunUntil(() => Internals(connection).Worker.IsCompleted);
        engine.Step();

        string[] before = ["m0", "m1", "m2"];
        Assert.Equal(["opened", .. before.SelectMany(text => new[] { $"text {text}", $"second {text}" }), "text m3", "disposed"], events);
        Assert.Equal(["1000 client_dispose"], serverHeard);
    }

    [Fact]
    public void A_close_that_cannot_be_sent_is_a_failure()
    {
        using var engine = new TestEngine();

        var connection = Open(engine, Create());

        // A close frame has room for 123 bytes of reason, so 200 characters can't be sent. The
        // owner hears of the failure first, then of the end as 1006.
        connection.Close(1000, new string('x', 200));
        engine.RunUntil(() => events[^1].StartsWith("closed"));

        Assert.Equal(3, events.Count);
        Assert.StartsWith("failed ", events[1]);
        Assert.Equal("closed 1006 ", events[2]);
        Assert.Equal("HttpClientBackendRealtimeConnection", Assert.Throws<ObjectDisposedException>(connection.Open).ObjectName);
    }

    [Fact]
    public void Disposing_the_transport_closes_every_connection_without_an_event()
    {
        using var engine = new TestEngine();
        server.Inject(Path, Faults.WebSocket(RecordCloseAsync));
        IBackendRealtimeConnection[] connections = [Open(engine, Create()), Open(engine, Create())];

        transport.Dispose();
        // Both the server's record and the workers' ends are awaited, since either may come first.
        // The extra frame after it would bring out any event still raised.
        engine.RunUntil(() => serverHeard.Count == 2 && connections.All(connection => Internals(connection).Worker.IsCompleted));
        engine.Step();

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
            // The request is never accepted; the handler ends only when the client hangs up, which
            // is what the test waits for.
            context.RequestAborted.Register(hungUp.SetResult);
            return hungUp.Task;
        });
        var connection = Create();
        connection.Open();
        // The engine's clock stands still in this test, so no time limit can end the attempt and
        // only the disposal can.
        engine.RunUntil(() => server.Count(Path) == 1, perFrame: TimeSpan.Zero);

        connection.Dispose();
        connection.Failed += reason => Record($"failed after disposal: {reason}");
        engine.Await(hungUp.Task, perFrame: TimeSpan.Zero);
        engine.RunUntil(() => Internals(connection).Worker.IsCompleted, perFrame: TimeSpan.Zero);
        engine.Step();

        Assert.Empty(events);
    }

    /// <summary>
    /// The default silence limit is ten minutes, so that it doesn't end a connection in tests about
    /// something else.
    /// </summary>
    private IBackendRealtimeConnection Create(int silenceMilliseconds = 600_000)
    {
        var connection = transport.CreateConnection(new(server.WebSocketUrl(Path), "game.v1", 1000, silenceMilliseconds));
        connection.Opened += () => Record("opened");
        connection.TextReceived += text => Record($"text {text}");
        connection.Closed += info => Record($"closed {info.Code} {info.Reason}");
        connection.Failed += reason => Record($"failed {reason}");
        return connection;
    }

    /// <summary>
    /// Returns after the first new event of whatever kind, so a failure to open also ends the wait
    /// and shows up when the log is compared.
    /// </summary>
    private IBackendRealtimeConnection Open(TestEngine engine, IBackendRealtimeConnection connection)
    {
        var before = events.Count;
        connection.Open();
        engine.RunUntil(() => events.Count > before);
        return connection;
    }

    /// <summary>
    /// An entry made off the main thread gets a prefix, so that a handler called on the wrong
    /// thread fails the comparison of the logs.
    /// </summary>
    private void Record(string entry) => events.Add(Engine.Current.IsMainThread ? entry : $"on a worker: {entry}");

    /// <summary>
    /// Looks at the first word of the newest entry only; an empty log gives null, which matches
    /// neither.
    /// </summary>
    private void RunUntilEnded(TestEngine engine, TimeSpan? perFrame = null) =>
        engine.RunUntil(() => events.LastOrDefault()?.Split(' ')[0] is "closed" or "failed", perFrame);

    private static HttpClientBackendRealtimeTransport.HttpClientBackendRealtimeConnection Internals(
        IBackendRealtimeConnection connection) => (HttpClientBackendRealtimeTransport.HttpClientBackendRealtimeConnection)connection;

    /// <summary>Runs work that must not wait for a peer, and fails the test if it does.</summary>
    private static void Bounded(Action work)
    {
        // A background thread, so a call that never returns can't keep the test process alive.
        var thread = new Thread(() => work()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(3)), "The call waited for the peer.");
    }

    /// <summary>A server's side that takes every message as it comes, notes its length in bytes, and answers the close.</summary>
    private static async Task ReadEverythingAsync(WebSocket socket, ConcurrentQueue<int> heard)
    {
        var (buffer, length) = (new byte[64 * 1024], 0);
        while (await socket.ReceiveAsync(buffer, default) is { MessageType: not WebSocketMessageType.Close } part)
        {
            // A message may come in several parts, so the lengths add up until the last one. The
            // buffer is reused, as only sizes matter.
            length += part.Count;
            if (!part.EndOfMessage)
                continue;

            heard.Enqueue(length);
            length = 0;
        }

        // Answers with the code and reason received, which lets the client report its own close as
        // completed, such as `closed 1000 done`.
        await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.Empty, socket.CloseStatusDescription, default);
    }

    private static async Task ReadUntilGoneAsync(WebSocket socket)
    {
        try
        {
            while (await socket.ReceiveAsync(new byte[64 * 1024], default) is { MessageType: not WebSocketMessageType.Close })
            {
            }
        }
        catch (Exception gone) when (gone is WebSocketException or IOException or OperationCanceledException)
        {
            // The client has cut the connection.
        }
    }

    private async Task RecordCloseAsync(WebSocket socket)
    {
        // Reads one frame only, so it fits where the client sends nothing before its close. A
        // close without a reason gives an entry that ends in a space, such as `4001 `.
        var close = await socket.ReceiveAsync(new byte[16], default);
        serverHeard.Enqueue($"{(int?)close.CloseStatus} {close.CloseStatusDescription}");
    }
}
