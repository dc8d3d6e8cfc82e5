using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

internal sealed partial class HttpClientBackendRealtimeTransport
{
    // The worker: connecting, receiving and sending what the callers queued, until the connection ends.
    internal sealed partial class HttpClientBackendRealtimeConnection
    {
        private async Task RunAsync()
        {
            try
            {
                await ConnectAsync();
                if (!TryBecomeOpen())
                    return;

                Raise(() => Opened, opened => opened());
                RaiseClosedAndDispose(await ExchangeUntilClosedAsync());
            }
            catch (Exception failure)
            {
                End();
                RaiseFailed(failure);
            }
            finally
            {
                ReleaseSocket();
            }
        }

        private async Task ConnectAsync()
        {
            socket.Options.AddSubProtocol(request.Subprotocol);

            // Unasked pongs rather than pings: while messages wait for the main thread nothing is read, so an answer to a ping could not
            // be seen, and the socket would give up a peer that is only being slowed. The silence limit, kept alive by the peer's
            // messages alone, is the one time-out.
            socket.Options.KeepAliveInterval = TimeSpan.FromMilliseconds(request.PingIntervalMilliseconds);
            socket.Options.KeepAliveTimeout = Timeout.InfiniteTimeSpan;

            abort.CancelAfter(HandshakeTimeout);
            try
            {
                await socket.ConnectAsync(new Uri(request.Url), engine.Http.Client, abort.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("The server did not accept the connection in time.");
            }

            abort.CancelAfter(Timeout.InfiniteTimeSpan);
        }

        /// <summary>
        /// How the connection ended: the close of ours that is reported whatever the peer answers, else the peer's close, else 1006. A
        /// breach of the protocol ends it with a failure, unless a close had begun: that one stands, and the breach is told beside it.
        /// </summary>
        private async Task<BackendRealtimeCloseInfo> ExchangeUntilClosedAsync()
        {
            var sending = SendQueuedAsync();
            var heard = new BackendRealtimeCloseInfo(AbnormalClosure, "");
            Exception? breachWhileClosing = null;
            try
            {
                if (await ReceiveUntilCloseFrameAsync())
                {
                    heard = PeersClose();

                    // Answers the server's close, unless that was itself the answer to ours.
                    TryBeginClose(new(heard.Code, ""), reported: false);
                }
                else
                {
                    TryBeginClose(MessageTooBig, reported: true);
                    if (await DiscardUntilCloseFrameAsync())
                        heard = PeersClose();
                    else
                        socket.Abort();
                }
            }
            catch (Exception failure) when (IsLostConnection(failure))
            {
                socket.Abort();
            }
            catch (Exception breach)
            {
                var closing = EndAndTellWhetherClosing();
                socket.Abort();
                if (!closing)
                    throw;

                // Told once the sends have stopped, so that none outlives the socket.
                breachWhileClosing = breach;
            }
            finally
            {
                End();
                await sending;
            }

            if (breachWhileClosing is not null)
                RaiseFailed(breachWhileClosing);

            lock (sync)
                return ownClose ?? heard;
        }

        private BackendRealtimeCloseInfo PeersClose() =>
            new((ushort)(socket.CloseStatus ?? WebSocketCloseStatus.Empty), socket.CloseStatusDescription);

        /// <summary>
        /// Raises each text message until the peer's close frame (true), or until a message grows past its bound (false).
        /// </summary>
        private async Task<bool> ReceiveUntilCloseFrameAsync()
        {
            var message = new ArrayBufferWriter<byte>();
            using var receiving = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, silence.Token);
            while (true)
            {
                // A long message on a slow network is not a silence.
                silence.CancelAfter(request.CloseAfterNoMessageMilliseconds);
                var part = await socket.ReceiveAsync(RoomForNextPart(message), receiving.Token);
                if (part.MessageType == WebSocketMessageType.Close)
                    return true;
                if (part.MessageType == WebSocketMessageType.Binary)
                    continue;

                message.Advance(part.Count);
                if (message.WrittenCount > DownloadLimits.RealtimeMessageBytes)
                    return false;
                if (!part.EndOfMessage)
                    continue;

                await DeliverAsync(message);
                message.ResetWrittenCount();
            }
        }

        // One byte past the bound is enough to know that a message is too long.
        private static Memory<byte> RoomForNextPart(ArrayBufferWriter<byte> message)
        {
            var room = Math.Min(ReceiveChunkBytes, DownloadLimits.RealtimeMessageBytes + 1 - message.WrittenCount);
            return message.GetMemory(room)[..room];
        }

        /// <summary>
        /// Posts the message to the main thread once the messages still waiting there leave room for it. Meanwhile nothing is read,
        /// so a peer that sends faster than frames run is slowed by the network; the wait is ours, and not the peer's silence.
        /// </summary>
        private async Task DeliverAsync(ArrayBufferWriter<byte> message)
        {
            silence.CancelAfter(Timeout.InfiniteTimeSpan);
            var text = Encoding.UTF8.GetString(message.WrittenSpan);
            var held = HeldForDelivery(text);
            await undelivered.TakeAsync(held, abort.Token);
            if (disposed)
                return;

            Raise(() => TextReceived, received => received(text), then: () => undelivered.Give(held));
        }

        // Counted as it is held, so that neither long text nor a throng of empty messages outgrows the budget.
        private static long HeldForDelivery(string text) => (long)sizeof(char) * text.Length + QueuedMessageBytes;

        /// <summary>
        /// Reads past what the peer had already sent, until its answer to the close (true). A peer that goes on sending is cut off
        /// once as much again as the bound has been read (false).
        /// </summary>
        private async Task<bool> DiscardUntilCloseFrameAsync()
        {
            var discarded = new byte[ReceiveChunkBytes];
            while (DiscardedBytes < DownloadLimits.RealtimeMessageBytes)
            {
                var room = (int)Math.Min(discarded.Length, DownloadLimits.RealtimeMessageBytes - DiscardedBytes);
                var part = await socket.ReceiveAsync(discarded.AsMemory(0, room), abort.Token);
                if (part.MessageType == WebSocketMessageType.Close)
                    return true;

                DiscardedBytes += part.Count;
            }

            return false;
        }

        /// <summary>
        /// Sends what the callers queued, in order. A send that fails for any reason but a lost connection is told to the caller, and
        /// then the connection ends as a lost one does.
        /// </summary>
        private async Task SendQueuedAsync()
        {
            try
            {
                await foreach (var send in outbox.Reader.ReadAllAsync())
                    await send(socket);
            }
            catch (Exception failure) when (IsLostConnection(failure))
            {
                // Nothing more is accepted, and the receiving side, which reports how it ended, has a close's while to do so, unless
                // a close has already set it: a later disposal finds the connection no longer open, and could not.
                lock (sync)
                {
                    if (IsOpen)
                        abort.CancelAfter(HandshakeTimeout);

                    End();
                }
            }
            catch (Exception failure)
            {
                End();
                RaiseFailed(failure);
                abort.Cancel();
            }
        }

        /// <summary>A drop, a silence or an abort, as opposed to a breach of the protocol.</summary>
        private static bool IsLostConnection(Exception failure) => failure
            is OperationCanceledException
            or ObjectDisposedException
            or WebSocketException { WebSocketErrorCode: WebSocketError.ConnectionClosedPrematurely or WebSocketError.InvalidState };
    }
}
