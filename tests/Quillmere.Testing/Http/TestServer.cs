using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Http;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Testing;

/// <summary>
/// The sandbox's web server in process, on a free port, with a record of its requests and faults on demand.
/// Wherever a path is asked for, "a/b", "/a/b" and the whole URL mean the same.
/// </summary>
public sealed class TestServer : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<RecordedRequest> requests = [];
    private readonly List<InjectedFault> faults = [];
    private readonly LoopbackServer server;
    private readonly TemporaryFolder? ownRoot;
    private bool disposed;

    /// <param name="root">The folder to serve; without one, an empty temporary folder for <see cref="Put(string, byte[])"/>.</param>
    /// <param name="certificate">With one the server speaks https.</param>
    public TestServer(string? root = null, X509Certificate2? certificate = null)
    {
        Root = root ?? (ownRoot = new TemporaryFolder()).Path;
        server = OffThread(() => LoopbackServer.StartAsync(Root, port: 0, HandleAsync, certificate));
        Origin = server.Origin;
    }

    public string Root { get; }

    /// <summary>Such as "http://127.0.0.1:40123".</summary>
    public string Origin { get; }

    /// <summary>Stands between the faults and the files.</summary>
    public Interceptor Backend { get; set; } = (context, serve) => serve(context);

    /// <summary>Every request so far, recorded on arrival.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (gate) return [.. requests]; }
    }

    public string Url(string path) => Origin + PathOf(path);

    /// <summary>An address of the echo, which answers on every path that has no fault.</summary>
    public string WebSocketUrl(string path = "/realtime") => "ws" + Url(path)["http".Length..];

    /// <summary>Where the file served under a path lies on disk.</summary>
    public string FileOf(string path) => Path.Join(Root, PathOf(path));

    /// <summary>Adds or replaces a file, and returns its URL.</summary>
    public string Put(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FileOf(path))!);
        File.WriteAllBytes(FileOf(path), content);
        return Url(path);
    }

    public string Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public IReadOnlyList<RecordedRequest> RequestsFor(string path) => [.. Requests.Where(request => request.Path == PathOf(path))];

    public int Count(string path) => RequestsFor(path).Count;

    public void ClearRequests()
    {
        lock (gate) requests.Clear();
    }

    /// <summary>
    /// Answers the next requests for a path with one of <see cref="Faults"/> or a handler of the test's own.
    /// Faults take their turns in the order they were injected.
    /// </summary>
    public void Inject(string path, Interceptor fault, int times = int.MaxValue) => Inject(asked => asked == PathOf(path), fault, times);

    public void Inject(Func<string, bool> pathMatches, Interceptor fault, int times = int.MaxValue)
    {
        lock (gate) faults.Add(new InjectedFault(pathMatches, fault) { Remaining = times });
    }

    public void ClearFaults()
    {
        lock (gate) faults.Clear();
    }

    /// <summary>May be called early, to leave <see cref="Origin"/> refusing connections.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        ownRoot?.Dispose();
    }

    private async Task HandleAsync(HttpContext context, RequestDelegate serve)
    {
        var request = await RecordedRequest.ReadAsync(context.Request);
        await (Record(request) is { } fault ? fault(context, passed => Backend(passed, serve)) : Backend(context, serve));
    }

    private Interceptor? Record(RecordedRequest request)
    {
        lock (gate)
        {
            requests.Add(request);
            if (faults.Find(fault => fault.Remaining > 0 && fault.PathMatches(request.Path)) is not { } due) return null;
            due.Remaining--;
            return due.Answer;
        }
    }

    private static string PathOf(string pathOrUrl) =>
        pathOrUrl.Contains("://", StringComparison.Ordinal)
            ? Uri.UnescapeDataString(new Uri(pathOrUrl).AbsolutePath)
            : "/" + pathOrUrl.TrimStart('/');

    // The test's thread may be an engine's main thread, whose continuations only run when a frame is stepped.
    private static T OffThread<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    private sealed record InjectedFault(Func<string, bool> PathMatches, Interceptor Answer)
    {
        public int Remaining { get; set; }
    }
}
