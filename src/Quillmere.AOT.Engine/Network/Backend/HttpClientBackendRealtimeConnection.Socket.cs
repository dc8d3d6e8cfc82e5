using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Quillmere.AOT.Backend;
using Quillmere.Framework;

namespace Quillmere.AOT.Network;

// The workers' side: connecting, receiving and the close.
internal sealed partial class HttpClientBackendRealtimeConnection
{
    private const int ReceiveChunkBytes = 16 * 1024;

    /// <summary>The close code of a connection that ended without a close frame.</summary>
    private const ushort AbnormalClosure = 1006;

    /// <summary>How long the server may take to accept the connection, or to answer a close.</summary>
    private static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(30);

    // The close is sent by a worker, after every message that the callers have sent before it.
    private readonly Channel<Func<WebSocket, Task>> outbox = Channel.CreateUnbounded<Func<WebSocket, Task>>();
    private readonly CancellationTokenSource abort = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

    // Restarted by every message that arrives; pongs do not count.
    private readonly CancellationTokenSource silence = new(Timeout.InfiniteTimeSpan, Engine.Current.Clock);

    private readonly ClientWebSocket socket = new();

    private bool Enqueue(Func<WebSocket, Task> send) => outbox.Writer.TryWrite(send);

    private async Task RunAsync()
    {
        using var _ = socket;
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
            await ReceiveUntilCloseFrameAsync();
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

    private async Task ReceiveUntilCloseFrameAsync()
    {
        var message = new ArrayBufferWriter<byte>();
        using var receiving = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, silence.Token);
        while (true)
        {
            silence.CancelAfter(request.CloseAfterNoMessageMilliseconds);
            var part = await socket.ReceiveAsync(message.GetMemory(ReceiveChunkBytes), receiving.Token);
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
