using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Quillmere.AOT.Backend;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

/// <summary>One WebSocket text connection. It may be called from any thread, and raises its events on the main thread.</summary>
/// <remarks>
/// This file holds the connection's state and every change of its phase; the worker that drives the socket is beside it. A
/// connection goes Created, Connecting (<see cref="Open"/>), Open (the handshake succeeded), Ended. It ends by a close from
/// either side, a lost connection, a failure or <see cref="Dispose"/>, and is never opened again.
/// </remarks>
internal sealed partial class HttpClientBackendRealtimeConnection(
    BackendRealtimeConnectionRequest request, Action<HttpClientBackendRealtimeConnection> onDisposed) : IBackendRealtimeConnection
{
    private const int ReceiveChunkBytes = 16 * 1024;

    /// <summary>The close code of a connection that ended without a close frame.</summary>
    private const ushort AbnormalClosure = 1006;

    /// <summary>How the connection ends when a message grows past its bound, whatever the peer answers.</summary>
    private static readonly BackendRealtimeCloseInfo MessageTooBig = new((ushort)WebSocketCloseStatus.MessageTooBig, "message_too_big");

    /// <summary>How long the server may take to accept the connection, or to answer a close.</summary>
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(30);

    private readonly Engine engine = Engine.Current;

    // Guards the phase's changes and the callers' use of the socket and of the abort.
    private readonly Lock sync = new();
    private readonly ClientWebSocket socket = new();

    // The close is sent by the worker, after every message that the callers have sent before it.
    private readonly Channel<Func<WebSocket, Task>> outbox = Channel.CreateUnbounded<Func<WebSocket, Task>>();

    // Bounds the handshakes. Released with the socket once the worker is done, or at disposal when it never started.
    private readonly CancellationTokenSource abort = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

    // Restarted by every part of a message that arrives; pongs do not count.
    private readonly CancellationTokenSource silence = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

    private volatile Phase phase;
    private volatile bool disposed;

    public event Action? Opened;

    public event Action<string>? TextReceived;

    public event Action<BackendRealtimeCloseInfo>? Closed;

    public event Action<string>? Failed;

    private enum Phase
    {
        Created,
        Connecting,
        Open,
        Ended,
    }

    public bool IsOpen => phase == Phase.Open;

    public void Open()
    {
        lock (sync)
        {
            if (disposed)
                throw new ObjectDisposedException(nameof(HttpClientBackendRealtimeConnection));
            if (phase != Phase.Created)
                return;

            phase = Phase.Connecting;
        }

        _ = Task.Run(RunAsync);
    }

    public bool TrySendText(string? message)
    {
        if (string.IsNullOrWhiteSpace(message))
            return false;

        var bytes = Encoding.UTF8.GetBytes(message);
        lock (sync)
        {
            if (!IsOpen)
                return false;

            // One frame, handed to the network before the answer, so that a failed send reaches the caller. The wait is only
            // for room in the socket's buffer: a peer that reads nothing holds it until its silent connection is given up.
            // The lock keeps the socket to one send at a time.
            socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, abort.Token).GetAwaiter().GetResult();
            return true;
        }
    }

    public void Close(ushort code, string? reason) => TryBeginClose(code, reason ?? "");

    public void Dispose()
    {
        lock (sync)
        {
            if (disposed)
                return;

            disposed = true;
            var was = phase;
            TryBeginClose((ushort)WebSocketCloseStatus.NormalClosure, "client_dispose");
            phase = Phase.Ended;
            switch (was)
            {
                case Phase.Created:
                    ReleaseSocket();
                    break;
                case Phase.Connecting:
                    abort.Cancel();
                    break;
            }
        }

        (Opened, TextReceived, Closed, Failed) = (null, null, null, null);
        onDisposed(this);
    }

    private bool TryBecomeOpen()
    {
        lock (sync)
        {
            if (phase == Phase.Connecting)
                phase = Phase.Open;

            return IsOpen;
        }
    }

    /// <summary>Queues the close frame behind what was sent, and gives the peer a while to answer it. Only an open socket closes.</summary>
    private void TryBeginClose(ushort code, string reason)
    {
        lock (sync)
        {
            if (!IsOpen)
                return;

            phase = Phase.Ended;
            outbox.Writer.TryWrite(socket => socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, abort.Token));
            abort.CancelAfter(HandshakeTimeout);
        }
    }

    /// <summary>Nothing more is sent; the worker sends what is queued and stops.</summary>
    private void End()
    {
        lock (sync)
        {
            phase = Phase.Ended;
            outbox.Writer.TryComplete();
        }
    }

    /// <summary>Called once the socket has no more use: by the worker as it stops, or at disposal when it never started.</summary>
    private void ReleaseSocket()
    {
        lock (sync)
        {
            socket.Dispose();
            abort.Dispose();
            silence.Dispose();
        }
    }

    private void Raise(Action raise) => engine.MainThread.Post(
        _ =>
        {
            if (!disposed)
                raise();
        },
        null);

    private void RaiseClosedAndDispose(BackendRealtimeCloseInfo info) => Raise(() =>
    {
        try
        {
            Closed?.Invoke(info);
        }
        finally
        {
            Dispose();
        }
    });
}
