using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Sandbox.Backend;

/// <summary>
/// The backend on its two loopback ports, plain and secure. It listens before it has a site to serve, because a site is published for
/// the origin that it is served at.
/// </summary>
internal sealed class BackendHost : IAsyncDisposable
{
    /// <summary>Fixed, because the launcher takes another origin for another server and forgets the content it had.</summary>
    public const int DefaultPort = 18640;

    private readonly X509Certificate2 certificate = ThrowawayCertificate.Create();
    private readonly TaskCompletionSource<SandboxBackend> backend = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<LoopbackServer> servers = [];
    private readonly TextWriter requestLog;

    private BackendHost(TextWriter requestLog) => this.requestLog = TextWriter.Synchronized(requestLog);

    public string Origin => servers[0].Origin;

    private string SecureOrigin => servers[1].Origin;

    public static async Task<BackendHost> ListenAsync(string webRoot, int port, TextWriter requestLog)
    {
        var host = new BackendHost(requestLog);
        try
        {
            host.servers.Add(await LoopbackServer.StartAsync(webRoot, port, host.HandleAsync));
            host.servers.Add(await LoopbackServer.StartAsync(webRoot, port: 0, host.HandleAsync, host.certificate));
            return host;
        }
        catch (Exception error) when (error is IOException or SocketException)
        {
            await host.DisposeAsync();
            var problem = error.InnerException is AddressInUseException ? "is taken" : $"cannot be used ({error.Message})";
            throw new SandboxException($"Port {port} {problem}. Is another sandbox running? Choose another port with --port.", error);
        }
    }

    public void Serve(Site site, Scenario scenario)
    {
        var started = new SandboxBackend(site, SecureOrigin);
        started.Play(scenario);
        backend.SetResult(started);
    }

    /// <summary>Writes the public half of the certificate into a folder, and returns the file's path.</summary>
    public string ExportCertificate(string folder) => ThrowawayCertificate.Export(certificate, folder);

    public async ValueTask DisposeAsync()
    {
        foreach (var server in servers) await server.DisposeAsync();
        certificate.Dispose();
    }

    private async Task HandleAsync(HttpContext context, RequestDelegate serve)
    {
        await (await backend.Task.WaitAsync(context.RequestAborted)).HandleAsync(context, serve);
        requestLog.WriteLine($"{context.Response.StatusCode} {context.Request.Method} {context.Request.Path}");
    }
}
