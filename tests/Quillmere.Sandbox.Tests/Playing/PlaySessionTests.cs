/*
 * Runs play sessions against a launcher that is a small shell script, written afresh into the
 * test's temporary folder for each run. The session's console is a channel, so a test can wait for
 * the next line while the session is still running. The session's own line, with the release and
 * the origin, comes first, and whatever the launcher echoes follows it. Waits on the session and
 * on console lines are bounded by the same limit, so a hang turns into a failure.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Threading.Channels;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Playing;
using Quillmere.Testing;

namespace Quillmere.Sandbox.Tests.Playing;

/// <summary>Shell scripts play the launcher, to restart and linger on cue.</summary>
[SupportedOSPlatform("linux")]
public sealed class PlaySessionTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    // The successor speaks only once the process that started it is gone, and then stays until its data folder holds "close".
    private const string RestartingLauncher = """
        (
          while kill -0 $$ 2>/dev/null; do sleep 0.05; done
          exec sh -c 'echo $$; until [ -e "$0/close" ] || [ ! -d "$0" ]; do sleep 0.05; done' "$4"
        ) &
        """;

    private readonly TemporaryFolder folder = new();
    private readonly ConsoleLines console = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task The_launcher_gets_its_package_device_and_certificate_and_decides_the_exit_code()
    {
        // The arguments are echoed only if the package and the certificate are files with content,
        // while exit 3 runs either way. A missing file therefore shows as a console line that
        // never comes.
        var exitCode = await PlayAsync("""[ -s "$2" ] && [ -s "$QUILLMERE_TRUSTED_CERTIFICATE" ] && echo "$@"; exit 3""");

        await console.NextAsync();
        var arguments = (await console.NextAsync()).Split(' ');
        Assert.Equal(3, exitCode);
        // The package's path is not known beforehand, so it is compared with itself: this checks
        // its position and everything around it.
        Assert.Equal(["--package", arguments[1], "--data", folder["data"], "--locale", "ja"], arguments);
        Assert.False(Directory.Exists(Path.GetDirectoryName(arguments[1])));
    }

    [Fact]
    public async Task The_backend_stays_up_across_a_restart_and_ends_with_the_last_process()
    {
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        var playing = PlayAsync(RestartingLauncher);
        // The origin is the one word with a scheme in it, less the full stop that ends the
        // sentence.
        var origin = (await console.NextAsync()).Split(' ').Single(word => word.Contains("://")).TrimEnd('.');
        // This line is the successor's process id, printed after the first launcher has gone. The
        // request below thus reaches a backend that has outlived the process it started.
        await console.NextAsync();

        Assert.Contains("forceHotUpdate", await client.GetStringAsync($"{origin}/v1/bootstrap"));

        File.WriteAllText(folder["data/close"], "");
        Assert.Equal(0, await playing);
    }

    [Fact]
    public async Task Stopping_also_ends_a_restarted_launcher()
    {
        using var stop = new CancellationTokenSource();
        var playing = PlayAsync(RestartingLauncher, stop: stop.Token);
        await console.NextAsync();
        // The link to the successor's standard output exists while that process runs. Linux closes
        // the descriptors of a process when it ends, so the missing link afterwards proves that it
        // is gone.
        var successorOutput = new FileInfo($"/proc/{await console.NextAsync()}/fd/1");
        Assert.NotNull(successorOutput.LinkTarget);

        stop.Cancel();

        Assert.Equal(0, await playing);
        Assert.False(File.Exists(successorOutput.FullName));
    }

    [Fact]
    public async Task A_new_release_stays_current_for_its_data_folder()
    {
        // The three runs share one data folder: a new release moves it from 1 to 2, a normal run
        // stays at 2, and the next new release makes 3. The space after the number keeps 2 from
        // matching 20.
        foreach (var (scenario, release) in new[] { (Scenario.NewRelease, 2), (Scenario.Normal, 2), (Scenario.NewRelease, 3) })
        {
            await PlayAsync("", scenario);
            Assert.Contains($"release {release} ", await console.NextAsync());
        }
    }

    [Theory]
    [InlineData("sandbox/", "app/quillmere")]
    [InlineData("bin/Quillmere.Sandbox/release/", "bin/Quillmere.Desktop/release/quillmere")]
    public void The_launcher_is_found_in_both_layouts(string sandbox, string launcher)
    {
        // Must fail while the launcher is absent, so that the success below can come only from the
        // file created in between.
        Assert.Throws<SandboxException>(() => LauncherProcess.FindExecutable(folder[sandbox]));
        Directory.CreateDirectory(Path.GetDirectoryName(folder[launcher])!);
        File.WriteAllText(folder[launcher], "");

        Assert.Equal(folder[launcher], LauncherProcess.FindExecutable(folder[sandbox]));
    }

    private Task<int> PlayAsync(string script, Scenario? scenario = null, CancellationToken stop = default)
    {
        // Written by a child: a file that this process has open for writing while another test forks cannot be executed.
        const string Install = """printf '#!/bin/sh\n%s\n' "$1" >"$0" && chmod +x "$0" """;
        // With sh -c, the first operand after the script is $0, here the launcher's path, and the
        // next is $1, its body.
        using (var install = Process.Start("sh", ["-c", Install, folder["quillmere"], script])) install.WaitForExit();

        var options = new PlayOptions(scenario ?? Scenario.Normal, Port: 0, folder["data"], ["--locale", "ja"]);
        // The stop token goes to the session alone. If the wait took it too, a stopped test would
        // see a cancelled wait instead of the session's exit code.
        return new PlaySession(options, folder["quillmere"], console).RunAsync(stop).WaitAsync(Patience, CancellationToken.None);
    }

    private sealed class ConsoleLines : StringWriter
    {
        private readonly Channel<string> lines = Channel.CreateUnbounded<string>();

        /// <summary>
        /// Only whole lines written through this overload reach the channel. The channel is
        /// unbounded, so the write never has to wait for a reader.
        /// </summary>
        public override void WriteLine(string? value) => lines.Writer.TryWrite(value ?? "");

        public Task<string> NextAsync() => lines.Reader.ReadAsync().AsTask().WaitAsync(Patience);
    }
}
