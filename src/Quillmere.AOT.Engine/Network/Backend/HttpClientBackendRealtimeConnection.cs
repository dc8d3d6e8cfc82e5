using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

internal sealed partial class HttpClientBackendRealtimeTransport
{
    /// <summary>
    /// One WebSocket text connection. It may be called from any thread, never waits for the network, and raises its events on the
    /// main thread.
    /// </summary>
    /// <remarks>
    /// This file holds the connection's state and every change of its phase; the worker that drives the socket is beside it. A
    /// connection goes Created, Connecting (<see cref="Open"/>), Open (the handshake succeeded), Ended. It ends by a close from
    /// either side, a lost connection, a failure or <see cref="Dispose"/>, and is never opened again.
    /// </remarks>
    internal sealed partial class HttpClientBackendRealtimeConnection(
        BackendRealtimeConnectionRequest request, Action<HttpClientBackendRealtimeConnection> onDisposed) : IBackendRealtimeConnection
    {
        private const int ReceiveChunkBytes = 16 * 1024;

        /// <summary>
        /// What a message waiting in either direction holds besides its text, and more: so that a throng of tiny messages counts too.
        /// </summary>
        private const int QueuedMessageBytes = 512;

        /// <summary>The close code of a connection that ended without a close frame.</summary>
        private const ushort AbnormalClosure = 1006;

        /// <summary>How the connection ends when a message grows past its bound, whatever the peer answers.</summary>
        private static readonly BackendRealtimeCloseInfo MessageTooBig =
            new((ushort)WebSocketCloseStatus.MessageTooBig, "message_too_big");

        /// <summary>How the connection ends when a send would overfill what waits to go out, whatever the peer answers.</summary>
        private static readonly BackendRealtimeCloseInfo SendQueueFull =
            new((ushort)WebSocketCloseStatus.PolicyViolation, "send_queue_full");

        private static readonly BackendRealtimeCloseInfo ClientDispose = new((ushort)WebSocketCloseStatus.NormalClosure, "client_dispose");

        /// <summary>How long the server may take to accept the connection, or to answer a close.</summary>
        private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(30);

        private readonly Engine engine = Engine.Current;

        // Guards the phase's changes and the callers' use of the socket, of the abort and of the outbox. Nothing waits under it.
        private readonly Lock sync = new();
        private readonly ClientWebSocket socket = new();

        // What the worker sends, in order: messages, and at most one close behind them. Its bytes are bounded by the send queue.
        private readonly Channel<Func<WebSocket, Task>> outbox = Channel.CreateUnbounded<Func<WebSocket, Task>>();
        private readonly ByteBudget sendQueue = new(DownloadLimits.RealtimeSendQueueBytes);

        // Messages received and not yet raised. Lifted at disposal, since nothing is raised any more.
        private readonly ByteBudget undelivered = new(DownloadLimits.RealtimeUndeliveredBytes);

        // Bounds the handshakes, and stops the worker when a send fails. Released with the socket once the worker is done, or at
        // disposal when it never started.
        private readonly CancellationTokenSource abort = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

        // Restarted by every part of a message that arrives; pongs do not count, nor the time a message waits for the main thread.
        private readonly CancellationTokenSource silence = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

        private volatile Phase phase;
        private volatile bool disposed;
        private volatile Task worker = Task.CompletedTask;

        // Whether a close frame of ours has been queued, and the one of them that the closed event reports whatever the peer answers.
        private bool closeBegun;
        private BackendRealtimeCloseInfo? ownClose;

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

        /// <summary>Done once the socket has been let go.</summary>
        internal Task Worker => worker;

        /// <summary>What was read and thrown away after a message grew past its bound, while the close's answer was awaited.</summary>
        internal long DiscardedBytes { get; private set; }

        /// <summary>The most that ever waited to go out, as the send queue counts it.</summary>
        internal long MostQueuedForSending => sendQueue.Peak;

        /// <summary>The most that ever waited for the main thread, as the budget of deliveries counts it.</summary>
        internal long MostUndelivered => undelivered.Peak;

        public void Open()
        {
            lock (sync)
            {
                if (disposed)
                    throw new ObjectDisposedException(nameof(HttpClientBackendRealtimeConnection));
                if (phase != Phase.Created)
                    return;

                phase = Phase.Connecting;
                worker = Task.Run(RunAsync);
            }
        }

        public bool TrySendText(string? message)
        {
            if (string.IsNullOrWhiteSpace(message) || !IsOpen || !CanEverFit(message))
                return false;

            var bytes = Encoding.UTF8.GetBytes(message);
            var held = HeldForSending(bytes.Length);
            lock (sync)
            {
                if (!IsOpen)
                    return false;

                if (!sendQueue.TryTake(held))
                {
                    TryBeginClose(SendQueueFull, reported: true);
                    return false;
                }

                outbox.Writer.TryWrite(async socket =>
                {
                    await socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, abort.Token);
                    sendQueue.Give(held);
                });
                return true;
            }
        }

        public void Close(ushort code, string? reason) => TryBeginClose(new(code, reason), reported: false);

        public void Dispose()
        {
            lock (sync)
            {
                if (disposed)
                    return;

                disposed = true;
                undelivered.Lift();
                var was = phase;
                TryBeginClose(ClientDispose, reported: false);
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

        /// <summary>
        /// A message that would not fit in an empty send queue is the caller's fault, not the peer's: it is refused, and the connection
        /// stays open. It is measured, not encoded, and a string longer than the queue not even measured, since a character takes at
        /// least one byte.
        /// </summary>
        private bool CanEverFit(string message) =>
            message.Length <= sendQueue.Capacity - QueuedMessageBytes
            && HeldForSending(Encoding.UTF8.GetByteCount(message)) <= sendQueue.Capacity;

        private static long HeldForSending(int bytes) => (long)bytes + QueuedMessageBytes;

        private bool TryBecomeOpen()
        {
            lock (sync)
            {
                if (phase == Phase.Connecting)
                    phase = Phase.Open;

                return IsOpen;
            }
        }

        /// <summary>
        /// Queues the close frame behind what waits to go out, and gives the peer a while to answer it. Only an open socket closes, and
        /// only its first close goes out; a reported one is what the closed event tells.
        /// </summary>
        private void TryBeginClose(BackendRealtimeCloseInfo close, bool reported)
        {
            lock (sync)
            {
                if (!IsOpen)
                    return;

                phase = Phase.Ended;
                closeBegun = true;
                if (reported)
                    ownClose = close;

                outbox.Writer.TryWrite(socket => socket.CloseOutputAsync((WebSocketCloseStatus)close.Code, close.Reason, abort.Token));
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

        /// <summary>Nothing more is sent, and whether a close frame of ours was queued: one step, so that no close begins unseen.</summary>
        private bool EndAndTellWhetherClosing()
        {
            lock (sync)
            {
                End();
                return closeBegun;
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

        /// <summary>
        /// Calls the handlers on the main thread, one after another, and none once the connection is disposed, by one of them too.
        /// What follows runs either way.
        /// </summary>
        private void Raise<THandler>(Func<THandler?> handlers, Action<THandler> call, Action? then = null)
            where THandler : Delegate => engine.MainThread.Post(
            _ =>
            {
                try
                {
                    foreach (var handler in Delegate.EnumerateInvocationList(handlers()))
                    {
                        if (disposed)
                            break;

                        call(handler);
                    }
                }
                finally
                {
                    then?.Invoke();
                }
            },
            null);

        private void RaiseFailed(Exception failure)
        {
            var reason = string.IsNullOrEmpty(failure.Message) ? "websocket_error" : failure.Message;
            Raise(() => Failed, failed => failed(reason));
        }

        private void RaiseClosedAndDispose(BackendRealtimeCloseInfo info) => Raise(() => Closed, closed => closed(info), then: Dispose);
    }
}
