using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Backend;

public interface IBackendRealtimeTransport
{
    /// <summary>
    /// Creates a closed connection: attach handlers, then open it. The transport closes what is still live when it ends, and creates
    /// nothing afterwards (<see cref="ObjectDisposedException"/>); a null request throws <see cref="ArgumentNullException"/>.
    /// </summary>
    IBackendRealtimeConnection CreateConnection(BackendRealtimeConnectionRequest request);
}

public sealed class BackendRealtimeConnectionRequest
{
    private const int ShortestIntervalMilliseconds = 1000;

    public BackendRealtimeConnectionRequest(
        string url, string subprotocol, int pingIntervalMilliseconds, int closeAfterNoMessageMilliseconds)
    {
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) || uri.Scheme is not ("ws" or "wss"))
            throw new ArgumentException("Realtime URL must be an absolute ws/wss URL.", nameof(url));
        if (string.IsNullOrWhiteSpace(subprotocol))
            throw new ArgumentException("Realtime subprotocol is empty.", nameof(subprotocol));

        Url = uri.AbsoluteUri;
        Subprotocol = subprotocol.Trim();
        PingIntervalMilliseconds = Math.Max(ShortestIntervalMilliseconds, pingIntervalMilliseconds);
        CloseAfterNoMessageMilliseconds = Math.Max(ShortestIntervalMilliseconds, closeAfterNoMessageMilliseconds);
    }

    public string Url { get; }
    public string Subprotocol { get; }

    /// <summary>The interval of keep-alive pings, at least one second.</summary>
    public int PingIntervalMilliseconds { get; }

    /// <summary>The silence after which the connection is given up, at least one second.</summary>
    public int CloseAfterNoMessageMilliseconds { get; }
}
