/*
 * Drives the sandbox's command line in two ways: in process, through a helper that captures both
 * writers, and once as a separate dotnet process that is ended by a signal. The helper puts the
 * path of a temporary folder in place of the word DIR, so a publish command and a later serve
 * command in one test meet in the same folder. xUnit builds a new instance for each case, which
 * keeps the folders of different cases apart.
 */
using System.Diagnostics;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Commands;
using Quillmere.Testing;

namespace Quillmere.Sandbox.Tests.Commands;

public sealed class CommandLineTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The second value must appear in the error. Port 65536 is one above the highest TCP port, and
    /// the nonsense scenario must be answered with a word that the input does not contain.
    /// </summary>
    [Theory]
    [InlineData("", "command")]
    [InlineData("publish --out DIR", "--origin")]
    [InlineData("publish --out DIR --origin http://host/path", "--origin")]
    [InlineData("publish --out DIR --origin /a/b", "--origin")]
    [InlineData("publish --out DIR --origin http://host --version 0", "--version")]
    [InlineData("publish --out DIR --origin http://host --bundles -1", "--bundles")]
    [InlineData("publish --out DIR --origin http://host --bundle-size big", "--bundle-size")]
    [InlineData("serve DIR", "no published release")]
    [InlineData("serve DIR --port 65536", "--port")]
    [InlineData("play --scenario nonsense", "maintenance")]
    [InlineData("play --scenario", "--scenario")]
    public async Task A_bad_argument_gets_one_line_and_writes_nothing(string commandLine, string mentioned)
    {
        var (exitCode, output, errors) = await RunAsync(commandLine);

        Assert.NotEqual(0, exitCode);
        // Assert.Single fails on a second line, so a stack trace or a usage text would not pass.
        // Dropping empty entries allows for the final line break.
        Assert.Contains(mentioned, Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(output);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("serve --help")]
    [InlineData("play --help")]
    public async Task Help_lists_the_scenarios(string commandLine)
    {
        var (exitCode, output, _) = await RunAsync(commandLine);

        Assert.Equal(0, exitCode);
        Assert.All(Scenario.All, scenario => Assert.Contains(scenario.Name, output));
    }

    [Fact]
    public async Task Serving_on_a_taken_port_says_so()
    {
        using var occupant = new TestServer();
        // The release records the occupant's origin. The serve command below names no port, so it
        // has to fall back on the published one, which the occupant holds until the test ends.
        await RunAsync($"publish --out DIR --origin {occupant.Origin}");

        var (exitCode, _, errors) = await RunAsync("serve DIR");

        Assert.Equal(1, exitCode);
        Assert.Contains($"Port {new Uri(occupant.Origin).Port} is taken", errors);
    }

    [Fact]
    public async Task The_executable_serves_what_was_published_until_it_is_terminated()
    {
        await RunAsync("publish --out DIR --origin http://127.0.0.1:1/ --version 7");
        // Port 0 lets the system choose a free port, so the published port 1 is never bound.
        string[] arguments = ["serve", folder.Path, "--port", "0", "--scenario", "new-release"];
        var start = new ProcessStartInfo("dotnet", [typeof(Scenario).Assembly.Location, .. arguments]) { RedirectStandardOutput = true };
        using var server = Process.Start(start)!;
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        try
        {
            // Output is read in the order it is written: the published origin first, then a line
            // whose last word is the real origin, then one line per request.
            Assert.Contains("http://127.0.0.1:1.", await server.StandardOutput.ReadLineAsync(patience.Token));
            var origin = (await server.StandardOutput.ReadLineAsync(patience.Token))!.Split(' ')[^1];
            // Version 7 was published, and the new-release scenario must offer 7 + 1 = 8.
            Assert.Contains("releases/8/manifest.json", await client.GetStringAsync($"{origin}/v1/bootstrap"));
            Assert.Equal("200 GET /v1/bootstrap", await server.StandardOutput.ReadLineAsync(patience.Token));

            // Process.Kill would send SIGKILL, which leaves no chance to exit with 0, so the shell
            // sends SIGTERM.
            Process.Start("sh", ["-c", $"kill -TERM {server.Id}"]).Dispose();
            await server.WaitForExitAsync(patience.Token);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            server.Kill();
        }
    }

    private async Task<(int ExitCode, string Output, string Errors)> RunAsync(string commandLine)
    {
        // DIR is replaced after the split, so a folder path with a space in it stays one argument.
        // An empty command line gives no arguments at all.
        var words = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(word => word == "DIR" ? folder.Path : word);
        var (output, errors) = (new StringWriter(), new StringWriter());
        var exitCode = await SandboxCommandLine.RunAsync([.. words], output, errors, CancellationToken.None);
        return (exitCode, output.ToString(), errors.ToString());
    }
}
