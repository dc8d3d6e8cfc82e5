using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Testing;

/// <summary>Ways for a <see cref="TestServer"/> to answer badly. A damaged body starts from the normal answer, ranges included.</summary>
public static class Faults
{
    public static Interceptor Status(int status, string body = "") => (context, _) =>
    {
        context.Response.StatusCode = status;
        return body.Length == 0 ? Task.CompletedTask : SendWholeAsync(context, Encoding.UTF8.GetBytes(body));
    };

    /// <summary>A 200 with this body, whatever range was asked for.</summary>
    public static Interceptor Body(byte[] body) => (context, _) => SendWholeAsync(context, body);

    public static Interceptor Redirect(string url) => (context, _) => Results.Redirect(url).ExecuteAsync(context);

    /// <summary>The right length, with the last byte changed.</summary>
    public static Interceptor WrongBytes() => Damage((context, body) =>
    {
        body[^1] ^= 0x55;
        return SendWholeAsync(context, body);
    });

    /// <summary>A well-formed answer that holds only the start of the body: half, unless told otherwise.</summary>
    public static Interceptor ShortBody(int? bytes = null) => Damage((context, body) => SendWholeAsync(context, StartOf(body, bytes)));

    /// <summary>Announces the whole body, sends its start and closes. Unlike a reset, every byte sent is sure to arrive.</summary>
    public static Interceptor CutOff(int? afterBytes = null) => Damage((context, body) => SendAsync(context, StartOf(body, afterBytes)));

    /// <summary>Announces the whole body, sends its start and resets the connection.</summary>
    public static Interceptor Reset(int? afterBytes = null) => Damage(async (context, body) =>
    {
        await SendAsync(context, StartOf(body, afterBytes));
        // A reset discards what the socket has not sent yet.
        await Task.Delay(100);
        context.Abort();
    });

    /// <summary>Announces the whole body, sends its start and falls silent until the client gives up.</summary>
    public static Interceptor Stall(int? afterBytes = null) => Damage(async (context, body) =>
    {
        await SendAsync(context, StartOf(body, afterBytes));
        await Task.Delay(Timeout.Infinite, context.RequestAborted);
    });

    /// <summary>Announces the whole body, sends half of it, then one byte at each interval: never silent, and never done.</summary>
    public static Interceptor Trickle(TimeSpan interval) => Damage(async (context, body) =>
    {
        await SendAsync(context, StartOf(body, null));
        for (var next = body.Length / 2; next < body.Length; next++)
        {
            await Task.Delay(interval, context.RequestAborted);
            await SendAsync(context, body[next..(next + 1)]);
        }
    });

    /// <summary>Sends nothing, not even a status line.</summary>
    public static Interceptor NoAnswer() => (context, _) => Task.Delay(Timeout.Infinite, context.RequestAborted);

    /// <summary>Answers normally, but only once the task has completed.</summary>
    public static Interceptor HoldUntil(Task released) => async (context, serve) =>
    {
        await released.WaitAsync(context.RequestAborted);
        await serve(context);
    };

    /// <summary>Announces no length and sends zeros for as long as the client reads.</summary>
    public static Interceptor Endless() => async (context, _) =>
    {
        var zeros = new byte[64 * 1024];
        while (!context.RequestAborted.IsCancellationRequested) await SendAsync(context, zeros);
    };

    /// <summary>A body that never ends, framed in one of the ways a server may frame it, sent for as long as the client reads.</summary>
    public static Interceptor Endless(EndlessBody framing, SentBytes sent) => async (context, _) =>
    {
        switch (framing)
        {
            case EndlessBody.Unframed:
                // Any coding but chunked leaves the body to end with the connection.
                context.Response.Headers.TransferEncoding = "identity";
                break;
            case EndlessBody.Huge:
                context.Response.ContentLength = 1L << 62;
                break;
        }

        // A write still succeeds for a while after the client has gone, so the pace is kept to a block a millisecond: what the count
        // holds beyond what the client took is then small.
        var zeros = new byte[64 * 1024];
        while (await context.Response.BodyWriter.WriteAsync(zeros, context.RequestAborted) is { IsCompleted: false, IsCanceled: false })
        {
            sent.Add(zeros.Length);
            await Task.Delay(1, context.RequestAborted);
        }
    };

    /// <summary>Announces a length, sends half of it and hangs up.</summary>
    public static Interceptor LyingLength(long announced, SentBytes sent) => async (context, _) =>
    {
        context.Response.ContentLength = announced;
        await SendAsync(context, new byte[announced / 2]);
        sent.Add(announced / 2);
        await Task.Delay(100);
        context.Abort();
    };

    /// <summary>Accepts a WebSocket and plays the server's side of it in place of the echo.</summary>
    public static Interceptor WebSocket(Func<WebSocket, Task> script) => async (context, _) =>
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        await script(socket);
    };

    /// <summary>
    /// A server's side of a WebSocket that sends one text message without end, a part a millisecond, and tells what it heard of the
    /// client's close. It stops and answers the close as a server should, unless it is told to go on until the client has gone.
    /// </summary>
    public static Func<WebSocket, Task> EndlessMessage(SentBytes sent, Action<string> heard, bool ignoresClose = false) => async socket =>
    {
        var closed = HearCloseAsync(socket, heard);
        var part = Encoding.UTF8.GetBytes(new string('x', 64 * 1024));
        try
        {
            while (ignoresClose || !closed.IsCompleted)
            {
                await socket.SendAsync(part, WebSocketMessageType.Text, endOfMessage: false, default);
                sent.Add(part.Length);
                await Task.Delay(1);
            }

            await closed;
            await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.Empty, socket.CloseStatusDescription, default);
        }
        catch (Exception gone) when (gone is WebSocketException or OperationCanceledException)
        {
            // The client has cut the connection.
        }
    };

    /// <summary>A server's side of a WebSocket that sends the message at each interval, and reads nothing, until it is gone.</summary>
    public static Func<WebSocket, Task> SendsWithoutReading(string message, TimeSpan interval) => async socket =>
    {
        var bytes = Encoding.UTF8.GetBytes(message);
        try
        {
            while (true)
            {
                await socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, default);
                await Task.Delay(interval);
            }
        }
        catch (Exception gone) when (gone is WebSocketException or IOException or OperationCanceledException)
        {
            // Dropped by the client, or by the server as it stops.
        }
    };

    /// <summary>
    /// A server's side of a WebSocket that answers the first message as the echo would, then sends messages of the given size as fast
    /// as the client takes them, and reads nothing more.
    /// </summary>
    public static Func<WebSocket, Task> EchoThenFlood(int messageBytes) => async socket =>
    {
        var buffer = new byte[messageBytes];
        try
        {
            var first = await socket.ReceiveAsync(buffer, default);
            await socket.SendAsync(buffer.AsMemory(0, first.Count), WebSocketMessageType.Text, first.EndOfMessage, default);
            buffer.AsSpan().Fill((byte)'x');
            while (true)
                await socket.SendAsync(buffer, WebSocketMessageType.Text, endOfMessage: true, default);
        }
        catch (Exception gone) when (gone is WebSocketException or IOException or OperationCanceledException)
        {
            // Dropped by the client, or by the server as it stops.
        }
    };

    private static async Task HearCloseAsync(WebSocket socket, Action<string> heard)
    {
        try
        {
            while (await socket.ReceiveAsync(new byte[1024], default) is { MessageType: not WebSocketMessageType.Close })
            {
            }

            heard($"{(int?)socket.CloseStatus} {socket.CloseStatusDescription}");
        }
        catch (Exception gone) when (gone is WebSocketException or OperationCanceledException)
        {
            heard("no close");
        }
    }

    private static Interceptor Damage(Func<HttpContext, byte[], Task> send) => async (context, serve) =>
    {
        var wire = context.Response.Body;
        using var normalBody = new MemoryStream();
        context.Response.Body = normalBody;
        await serve(context);
        context.Response.Body = wire;
        await send(context, normalBody.ToArray());
    };

    private static byte[] StartOf(byte[] body, int? length) => body[..(length ?? body.Length / 2)];

    private static Task SendWholeAsync(HttpContext context, byte[] body)
    {
        context.Response.ContentLength = body.Length;
        return SendAsync(context, body);
    }

    private static async Task SendAsync(HttpContext context, byte[] bytes)
    {
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
    }
}

/// <summary>How a body that never ends presents itself.</summary>
public enum EndlessBody
{
    /// <summary>With no length and no chunks: it would end with the connection.</summary>
    Unframed,

    /// <summary>With a length of 2^62.</summary>
    Huge,

    /// <summary>Chunk after chunk.</summary>
    Chunked,
}

/// <summary>The body bytes that a fault has handed to the connection, so that a test can tell how much a client took.</summary>
public sealed class SentBytes
{
    /// <summary>What the sockets of one loopback connection may hold that the client has not taken.</summary>
    public const long InFlight = 16 << 20;

    private long count;

    public long Count => Interlocked.Read(ref count);

    internal void Add(long bytes) => Interlocked.Add(ref count, bytes);
}
