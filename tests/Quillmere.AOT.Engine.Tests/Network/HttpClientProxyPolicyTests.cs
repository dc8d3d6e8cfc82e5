/*
 * Checks which route HTTP traffic takes when a proxy comes from the environment, from code or from
 * nowhere. The scenario runs in a child process because environment variables are process-wide;
 * the child applies the policy, fetches one path and writes the engine's output to the console,
 * which the parent then checks.
 */
using System.Net;
using System.Text;
using Quillmere.AOT.Network;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Network;

public sealed class HttpClientProxyPolicyTests
{
    [Theory]
    [InlineData("environment", "on", "direct", "warn  [Quillmere][BackendProxy] Host process injected http_proxy; environment proxy")]
    [InlineData("environment", " TRUE ", "proxied", "info  [Quillmere][BackendProxy] Host proxy environment variable is present but")]
    [InlineData("nowhere", "1", "direct", "info  [Quillmere][BackendProxy] Environment proxy detection disabled.")]
    [InlineData("code", "0", "proxied", null)]
    public void An_injected_proxy_is_used_only_when_allowed(string proxySetIn, string allow, string route, string? logged)
    {
        var lines = ChildProcess.Run(ApplyAndFetch, proxySetIn, allow, route).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(logged is null ? 0 : 1, lines.Length);
        Assert.All(lines, line => Assert.StartsWith(logged, line));
        // The proxy listens on loopback, so finding that address in a line would mean the log
        // discloses the host's proxy setting.
        Assert.DoesNotContain(lines, line => line.Contains("127.0.0.1"));
    }

    private static void ApplyAndFetch(string[] arguments)
    {
        var (proxySetIn, allow, route) = (arguments[0], arguments[1], arguments[2]);
        using var test = new TestEngine();
        using var origin = new TestServer();
        using var proxy = new TestServer();
        proxy.Put("route", "proxied");
        // Inherited variables such as no_proxy would otherwise take part in the choice. The
        // enumeration runs over a copy, so removing them inside the loop is allowed.
        foreach (var name in Environment.GetEnvironmentVariables().Keys.Cast<string>())
        {
            if (name.EndsWith("_proxy", StringComparison.OrdinalIgnoreCase))
                Environment.SetEnvironmentVariable(name, null);
        }

        Environment.SetEnvironmentVariable("QM_ALLOW_HOST_PROXY", allow);
        Environment.SetEnvironmentVariable("http_proxy", proxySetIn == "environment" ? proxy.Origin : null);
        test.Engine.Http.GlobalProxy = proxySetIn == "code" ? new WebProxy(proxy.Origin) : null;

        Assert.Equal(route == "direct", HttpClientProxyPolicy.Apply());
        Assert.False(HttpClientProxyPolicy.Apply());
        // Origin and proxy serve the same path with different content, so the body names the route
        // taken.
        var answer = test.Await(new HttpClientByteLoader().LoadBytesAsync(origin.Put("route", "direct")));

        Assert.Equal(route, Encoding.UTF8.GetString(answer));
        Console.Write(test.Output);
    }
}
