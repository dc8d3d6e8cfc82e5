using System.Net.WebSockets;
using System.Text;
using Quillmere.AOT.Backend;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

/// <summary>One WebSocket text connection. It may be called from any thread, and raises its events on the main thread.</summary>
internal sealed partial class HttpClientBackendRealtimeConnection(
    BackendRealtimeConnectionRequest request, Action<HttpClientBackendRealtimeConnection> onDisposed) : IBackendRealtimeConnection
{
    private readonly Engine engine = Engine.Current;
    private readonly Lock sync = new();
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

    public void Close(ushort code, string? reason)
    {
        lock (sync)
        {
            if (!IsOpen)
                return;

            phase = Phase.Ended;
            Enqueue(socket => socket.CloseOutputAsync((WebSocketCloseStatus)code, reason ?? "", abort.Token));
            abort.CancelAfter(HandshakeTimeout);
        }
    }

    public void Dispose()
    {
        bool wasConnecting;
        lock (sync)
        {
            if (disposed)
                return;

            disposed = true;
            wasConnecting = phase == Phase.Connecting;
            Close((ushort)WebSocketCloseStatus.NormalClosure, "client_dispose");
            phase = Phase.Ended;
        }

        if (wasConnecting)
            abort.Cancel();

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
