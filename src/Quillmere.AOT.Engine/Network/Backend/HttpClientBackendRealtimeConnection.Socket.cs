using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Quillmere.AOT.Backend;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

// The workers' side: only they touch the socket.
internal sealed partial class HttpClientBackendRealtimeConnection
{
    private const int ReceiveChunkBytes = 16 * 1024;
    private const int ShortestPongWaitMilliseconds = 500;

    /// <summary>The close code of a connection that ended without a close frame.</summary>
    private const ushort AbnormalClosure = 1006;

    /// <summary>How long the server may take to accept the connection, or to answer a close.</summary>
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(30);

    // A socket takes one send at a time, and a close must not overtake the messages before it.
    private readonly Channel<Func<WebSocket, Task>> outbox = Channel.CreateUnbounded<Func<WebSocket, Task>>();
    private readonly CancellationTokenSource abort = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

    private bool Enqueue(Func<WebSocket, Task> send) => outbox.Writer.TryWrite(send);

    private async Task RunAsync()
    {
        using var socket = new ClientWebSocket();
        try
        {
            await ConnectAsync(socket);
            if (!TryBecomeOpen())
                return;

            Raise(() => Opened?.Invoke());
            RaiseClosedAndDispose(await ExchangeUntilClosedAsync(socket));
        }
        catch (Exception failure)
        {
            End();
            Raise(() => Failed?.Invoke(string.IsNullOrEmpty(failure.Message) ? "websocket_error" : failure.Message));
        }
    }

    private async Task ConnectAsync(ClientWebSocket socket)
    {
        socket.Options.AddSubProtocol(request.Subprotocol);

        // The silence that ends a connection is the wait before a ping plus the wait for its pong, which counts as a sign of life.
        var silence = request.CloseAfterNoMessageMilliseconds;
        var ping = Math.Min(request.PingIntervalMilliseconds, silence - ShortestPongWaitMilliseconds);
        socket.Options.KeepAliveInterval = TimeSpan.FromMilliseconds(ping);
        socket.Options.KeepAliveTimeout = TimeSpan.FromMilliseconds(silence - ping);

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

    private async Task<BackendRealtimeCloseInfo> ExchangeUntilClosedAsync(WebSocket socket)
    {
        var sending = SendQueuedAsync(socket);
        var closeInfo = new BackendRealtimeCloseInfo(AbnormalClosure, "");
        try
        {
            await ReceiveUntilCloseFrameAsync(socket);
            closeInfo = new((ushort)(socket.CloseStatus ?? WebSocketCloseStatus.Empty), socket.CloseStatusDescription);

            // Answers the server's close, unless that was itself the answer to ours.
            Close(closeInfo.Code, reason: "");
        }
        catch (Exception failure) when (IsLostConnection(failure))
        {
            socket.Abort();
        }

        End();
        await sending;
        return closeInfo;
    }

    private async Task ReceiveUntilCloseFrameAsync(WebSocket socket)
    {
        var message = new ArrayBufferWriter<byte>();
        while (true)
        {
            var part = await socket.ReceiveAsync(message.GetMemory(ReceiveChunkBytes), abort.Token);
            if (part.MessageType == WebSocketMessageType.Close)
                return;
            if (part.MessageType == WebSocketMessageType.Binary)
                continue;

            message.Advance(part.Count);
            if (!part.EndOfMessage)
                continue;

            var text = Encoding.UTF8.GetString(message.WrittenSpan);
            message.ResetWrittenCount();
            Raise(() => TextReceived?.Invoke(text));
        }
    }

    private async Task SendQueuedAsync(WebSocket socket)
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

    private void End()
    {
        lock (sync)
        {
            phase = Phase.Ended;
            outbox.Writer.TryComplete();
        }
    }

    /// <summary>A drop, a silence or an abort, as opposed to a breach of the protocol.</summary>
    private static bool IsLostConnection(Exception failure) => failure
        is OperationCanceledException
        or ObjectDisposedException
        or WebSocketException { WebSocketErrorCode: WebSocketError.ConnectionClosedPrematurely or WebSocketError.InvalidState };
}
