using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Quillmere.Sandbox.Serving;

/// <summary>Sees a request before the server does: answers it, or passes it on to <paramref name="serve"/>.</summary>
public delegate Task Interceptor(HttpContext context, RequestDelegate serve);

/// <summary>A web server that only this machine can reach: a folder of static files, and a WebSocket echo on every path.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication application;

    private LoopbackServer(WebApplication application) => this.application = application;

    /// <summary>Scheme, address and port, without a trailing slash.</summary>
    public string Origin => application.Urls.Single();

    /// <param name="port">0 takes any free port.</param>
    /// <param name="certificate">With one the server speaks https.</param>
    /// <exception cref="IOException">The port is taken.</exception>
    public static async Task<LoopbackServer> StartAsync(string root, int port, Interceptor intercept, X509Certificate2? certificate = null)
    {
        var application = CreateApplication(port, certificate);
        var files = new StaticTree(root);
        application.UseWebSockets();
        application.Run(context => intercept(context, context.WebSockets.IsWebSocketRequest ? WebSocketEcho.RunAsync : files.ServeAsync));
        try
        {
            await application.StartAsync();
            return new LoopbackServer(application);
        }
        catch
        {
            await application.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops at once, dropping whatever is still being answered.</summary>
    public async ValueTask DisposeAsync()
    {
        await application.StopAsync(new CancellationToken(canceled: true));
        await application.DisposeAsync();
    }

    // The empty builder reads no settings file or environment variable, so nothing can move the server off loopback.
    private static WebApplication CreateApplication(int port, X509Certificate2? certificate)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration().ConfigureKestrel(kestrel =>
            kestrel.Listen(IPAddress.Loopback, port, endpoint =>
            {
                if (certificate is not null) endpoint.UseHttps(certificate);
            }));
        return builder.Build();
    }

    /// <summary>Leaves Ctrl+C and termination signals to whoever started the server.</summary>
    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
