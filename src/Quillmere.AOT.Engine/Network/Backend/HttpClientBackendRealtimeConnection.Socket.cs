using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Quillmere.AOT.Backend;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Network;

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

            Raise(() => Opened?.Invoke());
            RaiseClosedAndDispose(await ExchangeUntilClosedAsync());
        }
        catch (Exception failure)
        {
            End();
            Raise(() => Failed?.Invoke(string.IsNullOrEmpty(failure.Message) ? "websocket_error" : failure.Message));
        }
        finally
        {
            ReleaseSocket();
        }
    }

    private async Task ConnectAsync()
    {
        socket.Options.AddSubProtocol(request.Subprotocol);

        // A time-out for the pong makes the socket send pings rather than unasked pongs.
        socket.Options.KeepAliveInterval = TimeSpan.FromMilliseconds(request.PingIntervalMilliseconds);
        socket.Options.KeepAliveTimeout = TimeSpan.FromMilliseconds(request.CloseAfterNoMessageMilliseconds);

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

    private async Task<BackendRealtimeCloseInfo> ExchangeUntilClosedAsync()
    {
        var sending = SendQueuedAsync();
        var closeInfo = new BackendRealtimeCloseInfo(AbnormalClosure, "");
        try
        {
            if (await ReceiveUntilCloseFrameAsync())
            {
                closeInfo = new((ushort)(socket.CloseStatus ?? WebSocketCloseStatus.Empty), socket.CloseStatusDescription);

                // Answers the server's close, unless that was itself the answer to ours.
                TryBeginClose(closeInfo.Code, reason: "");
            }
            else
            {
                closeInfo = MessageTooBig;
                await CloseAsTooBigAsync();
            }
        }
        catch (Exception failure) when (IsLostConnection(failure))
        {
            socket.Abort();
        }

        End();
        await sending;
        return closeInfo;
    }

    /// <summary>Raises each text message until the peer's close frame (true), or until a message grows past its bound (false).</summary>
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

            var text = Encoding.UTF8.GetString(message.WrittenSpan);
            message.ResetWrittenCount();
            Raise(() => TextReceived?.Invoke(text));
        }
    }

    // One byte past the bound is enough to know that a message is too long.
    private static Memory<byte> RoomForNextPart(ArrayBufferWriter<byte> message)
    {
        var room = Math.Min(ReceiveChunkBytes, DownloadLimits.RealtimeMessageBytes + 1 - message.WrittenCount);
        return message.GetMemory(room)[..room];
    }

    /// <summary>
    /// Sends the close and waits for its answer, reading past what the peer had already sent. A peer that goes on sending is cut off
    /// once it has sent as much again.
    /// </summary>
    private async Task CloseAsTooBigAsync()
    {
        TryBeginClose(MessageTooBig.Code, MessageTooBig.Reason);
        var discarded = new byte[ReceiveChunkBytes];
        for (var read = 0L; read <= DownloadLimits.RealtimeMessageBytes;)
        {
            var part = await socket.ReceiveAsync(discarded, abort.Token);
            if (part.MessageType == WebSocketMessageType.Close)
                return;

            read += part.Count;
        }

        socket.Abort();
    }

    private async Task SendQueuedAsync()
    {
        try
        {
            await foreach (var send in outbox.Reader.ReadAllAsync())
                await send(socket);
        }
        catch (Exception failure) when (IsLostConnection(failure))
        {
            // The receiving side reports how it ended.
        }
        catch
        {
            socket.Abort();
            throw;
        }
    }

    /// <summary>A drop, a silence or an abort, as opposed to a breach of the protocol.</summary>
    private static bool IsLostConnection(Exception failure) => failure
        is OperationCanceledException
        or ObjectDisposedException
        or WebSocketException { WebSocketErrorCode: WebSocketError.ConnectionClosedPrematurely or WebSocketError.InvalidState };
}
