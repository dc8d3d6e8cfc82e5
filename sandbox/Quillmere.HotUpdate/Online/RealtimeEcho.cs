/*
 * Sends one text over a connection of its own and turns the connection's events into a single
 * awaitable answer, disposing of the connection on the way out.
 */
using Quillmere.AOT.Backend;
using Quillmere.Framework;

namespace Quillmere.HotUpdate.Online;

/// <summary>One message to the game server over a realtime connection, and its answer.</summary>
internal static class RealtimeEcho
{
    public static async Task<string> SendAsync(GameSession game, string message)
    {
        var backend = game.Services.Get<BackendRuntimeConfig>();
        // The first event to settle this wins, and the TrySet calls of later ones do nothing.
        // Continuations run asynchronously, so the connection is not disposed from inside its own
        // event handler.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);

        using var connection = game.Services.Get<IBackendRealtimeTransport>().CreateConnection(RequestFor(backend));
        // The handlers are attached before Open, so that no event is missed.
        connection.Opened += () => connection.TrySendText(message);
        connection.TextReceived += text => answer.TrySetResult(text);
        connection.Failed += error => answer.TrySetException(new IOException(error));
        connection.Closed += close => answer.TrySetException(new IOException($"The server closed the connection with {close.Code}."));
        connection.Open();

        // Silence ends in a TimeoutException, a session reset in cancellation.
        return await answer.Task.WaitAsync(TimeSpan.FromSeconds(backend.TimeoutSeconds), Engine.Current.Clock, game.Ended);
    }

    // "http" becomes "ws", and "https" becomes "wss".
    private static BackendRealtimeConnectionRequest RequestFor(BackendRuntimeConfig backend) => new(
        $"ws{backend.ApiBaseUrl["http".Length..]}/v1/echo",
        subprotocol: "quillmere-sample",
        pingIntervalMilliseconds: 10_000,
        closeAfterNoMessageMilliseconds: 30_000);
}
