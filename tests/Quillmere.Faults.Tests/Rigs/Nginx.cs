/*
 * Starts nginx in a temporary folder with a configuration built around the server block of the
 * documentation, so a test that uses it also tries out that block. The constructor returns only
 * when nginx is listening; after that, Origin is where to reach it and AccessLog reads the
 * requests logged so far. FactAttribute skips a test where the program is missing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quillmere.Testing;

namespace Quillmere.Faults.Tests;

/// <summary>nginx as one process of the test's own, configured by the block in docs/backend.md but for its port and folder.</summary>
internal sealed class Nginx : IDisposable
{
    private readonly TemporaryFolder home = new();
    private readonly WatchedProcess process;

    public Nginx(string webRoot)
    {
        var address = FreeAddress();
        Origin = $"http://{address}";
        // In this kind of string only doubled braces insert a value, so the single braces of the
        // nginx syntax stand as they are. Without daemon and master process, the watched process
        // is nginx itself, and ending it leaves no worker behind.
        File.WriteAllText(home["nginx.conf"], $$"""
            daemon off;
            master_process off;
            pid nginx.pid;
            events {}
            http {
                sendfile on;
                default_type application/octet-stream;
                access_log access.log;
                client_body_temp_path temp; proxy_temp_path temp; fastcgi_temp_path temp; uwsgi_temp_path temp; scgi_temp_path temp;
                {{DocumentedServer().Replace("listen 8080", $"listen {address}").Replace("/srv/quillmere/www", webRoot)}}
            }
            """);
        // The prefix given with -p makes the relative paths in the configuration, such as the log
        // and the pid file, fall into the temporary folder.
        process = new WatchedProcess(new ProcessStartInfo("nginx", ["-p", home.Path, "-c", "nginx.conf", "-e", "stderr"]));

        // It is written once the port is open.
        process.WaitUntil(() => File.Exists(home["nginx.pid"]), "nginx to listen");
    }

    public string Origin { get; }

    public string[] AccessLog => File.ReadAllLines(home["access.log"]);

    public void Dispose()
    {
        // The process goes first, because it still writes to the folder that is deleted next.
        process.Dispose();
        home.Dispose();
    }

    /// <summary>
    /// Takes the text between the first nginx fence and the fence that closes it, so the block to
    /// be tested must come first in the document.
    /// </summary>
    private static string DocumentedServer() =>
        File.ReadAllText(Path.Join(AppContext.BaseDirectory, "backend.md")).Split("```nginx")[1].Split("```")[0];

    private static EndPoint FreeAddress()
    {
        // Port 0 lets the system choose a free one. The listener is closed on return, which leaves
        // the port for nginx to open.
        using var listener = new TcpListener(IPAddress.Loopback, port: 0);
        listener.Start();
        return listener.LocalEndpoint;
    }

    public sealed class FactAttribute : Xunit.FactAttribute
    {
        public FactAttribute() => Skip = Programs.Has("nginx") ? null : "nginx is not on the path; ./test.sh provides it.";
    }
}
