using Quillmere.AOT.Backend;

namespace Quillmere.AOT.Network;

/// <summary>Creates realtime connections and keeps track of the live ones, so that they all end with it.</summary>
internal sealed partial class HttpClientBackendRealtimeTransport : IBackendRealtimeTransport, IDisposable
{
    private readonly Lock sync = new();
    private readonly HashSet<HttpClientBackendRealtimeConnection> connections = [];
    private bool disposed;

    public IBackendRealtimeConnection CreateConnection(BackendRealtimeConnectionRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (sync)
        {
            if (disposed)
                throw new ObjectDisposedException(nameof(HttpClientBackendRealtimeTransport));

            var connection = new HttpClientBackendRealtimeConnection(request, RemoveConnection);
            connections.Add(connection);
            return connection;
        }
    }

    /// <summary>Returns at once: each connection closes on its own worker, and lets its socket go within a bounded time.</summary>
    public void Dispose()
    {
        HttpClientBackendRealtimeConnection[] live;
        lock (sync)
        {
            disposed = true;
            live = [.. connections];
            connections.Clear();
        }

        foreach (var connection in live)
            connection.Dispose();
    }

    internal void RemoveConnection(HttpClientBackendRealtimeConnection connection)
    {
        lock (sync)
            connections.Remove(connection);
    }
}
