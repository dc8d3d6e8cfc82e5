using System.Net;

namespace Quillmere.Framework;

/// <summary>
/// The process's HTTP clients, so that connections and the choice of proxy are shared. A setting holds for the clients that are asked
/// for after it changes, so ask for one per request instead of keeping it. Safe on any thread.
/// </summary>
public sealed class HttpAccess : IDisposable
{
    private readonly Dictionary<Settings, HttpClient> clients = [];
    private bool disposed;

    internal HttpAccess() { }

    /// <summary>A proxy for every request, whatever the environment says.</summary>
    public IWebProxy? GlobalProxy { get; set; }

    /// <summary>Whether the proxy that the environment names is honoured.</summary>
    public bool UsesEnvironmentProxy { get; set; } = true;

    public int MaxConnectionsPerServer { get; set; } = int.MaxValue;

    /// <summary>Has no time-out of its own: each caller sets one on the engine's clock.</summary>
    public HttpClient Client => ClientWith(Timeout.InfiniteTimeSpan);

    /// <summary>A client that cancels a request when no connection could be made within this much real time.</summary>
    public HttpClient ClientWith(TimeSpan connectTimeout) => ClientFor(connectTimeout, followsHttpsRedirectsAnywhere: false);

    /// <summary>
    /// Like <see cref="Client"/>, but follows redirects to https on any host: only for a download that carries no secret and is proven
    /// by its digest afterwards.
    /// </summary>
    public HttpClient ClientFollowingHttpsRedirects => ClientFor(Timeout.InfiniteTimeSpan, followsHttpsRedirectsAnywhere: true);

    private HttpClient ClientFor(TimeSpan connectTimeout, bool followsHttpsRedirectsAnywhere)
    {
        var settings = new Settings(
            GlobalProxy, UsesEnvironmentProxy, MaxConnectionsPerServer, connectTimeout, followsHttpsRedirectsAnywhere);
        lock (clients)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!clients.TryGetValue(settings, out var client))
            {
                var inner = CreateHandler(connectTimeout);
                DelegatingHandler handler = followsHttpsRedirectsAnywhere ? new HttpsRedirects(inner) : new SameHostRedirects(inner);
                clients[settings] = client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            }

            return client;
        }
    }

    /// <summary>A handler with the present settings, for a caller that needs connections of its own. The caller disposes it.</summary>
    public SocketsHttpHandler CreateHandler(TimeSpan connectTimeout) => new()
    {
        Proxy = GlobalProxy,
        UseProxy = GlobalProxy is not null || UsesEnvironmentProxy,
        MaxConnectionsPerServer = MaxConnectionsPerServer,
        ConnectTimeout = connectTimeout,
    };

    public void Dispose()
    {
        lock (clients)
        {
            disposed = true;
            foreach (var client in clients.Values)
                client.Dispose();
        }
    }

    private sealed record Settings(
        IWebProxy? Proxy,
        bool UsesEnvironmentProxy,
        int MaxConnectionsPerServer,
        TimeSpan ConnectTimeout,
        bool FollowsHttpsRedirectsAnywhere);
}
