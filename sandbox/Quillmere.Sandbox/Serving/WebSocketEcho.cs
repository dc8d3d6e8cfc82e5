using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Quillmere.Sandbox.Serving;

/// <summary>Sends every message back as it arrives, and answers a close with the same code and reason.</summary>
internal static class WebSocketEcho
{
    public static async Task RunAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        try
        {
            await EchoUntilClosedAsync(socket, context.RequestAborted);
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
            // The client went away without a close handshake; there is nobody left to tell.
        }
    }

    private static async Task EchoUntilClosedAsync(WebSocket socket, CancellationToken ct)
    {
        var buffer = new byte[16 * 1024].AsMemory();
        while (await socket.ReceiveAsync(buffer, ct) is { MessageType: not WebSocketMessageType.Close } fragment)
            await socket.SendAsync(buffer[..fragment.Count], fragment.MessageType, fragment.EndOfMessage, ct);

        await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.Empty, socket.CloseStatusDescription, ct);
    }
}
