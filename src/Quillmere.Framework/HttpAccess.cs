namespace Quillmere.Framework;

/// <summary>The process's one HTTP client, so that connections and the choice of proxy are shared. Safe on any thread.</summary>
public sealed class HttpAccess : IDisposable
{
    private readonly Lazy<HttpClient> client;

    internal HttpAccess() => client = new Lazy<HttpClient>(CreateClient);

    /// <summary>Whether proxy variables of the environment are honoured. Set it before the first request.</summary>
    public bool UsesEnvironmentProxy { get; set; } = true;

    /// <summary>Has no time-out of its own: each caller sets one on the engine's clock.</summary>
    public HttpClient Client => client.Value;

    public void Dispose()
    {
        if (client.IsValueCreated)
            client.Value.Dispose();
    }

    private HttpClient CreateClient() =>
        new(new SocketsHttpHandler { UseProxy = UsesEnvironmentProxy }) { Timeout = Timeout.InfiniteTimeSpan };
}
