/*
 * Checks which URLs DesktopSystem agrees to open and how it passes them to the system. Refusals
 * are tested in-process, while accepted URLs are opened in a child process whose PATH leads to a
 * recording xdg-open script.
 */
using System.Runtime.Versioning;
using Quillmere.Desktop.Host;
using Quillmere.Framework.Hosting;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Host;

public sealed class DesktopSystemTests
{
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ssh://example.com")]
    [InlineData("--help")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\nfile:///etc/passwd")]
    [InlineData("https://")]
    public void Anything_but_a_web_or_store_url_is_refused(string url) =>
        Assert.StartsWith("Only web and store", Assert.Throws<HostException>(() => new DesktopSystem().OpenUrl(url)).Message);

    /// <summary>
    /// The first URL is full of characters that a shell would expand or split, so it arrives intact
    /// only if no shell interprets it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a b?x=$(id);y='`id`'&z=\"*\"")]
    [InlineData("market://details?id=com.example.game")]
    [SupportedOSPlatform("linux")]
    public void The_system_gets_the_url_untouched_as_one_argument(string url)
    {
        using var folder = new TemporaryFolder();
        // Records the argument count and then each argument. The draft is renamed once complete,
        // so whoever waits for the final name never reads half a file.
        File.WriteAllText(folder["xdg-open"], """
            #!/bin/sh
            printf '%s\n' "$#" "$@" >"$0.draft" && mv "$0.draft" "$0.arguments"
            """);
        File.SetUnixFileMode(folder["xdg-open"], UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var command = ChildProcess.Command(Open, url, folder["xdg-open.arguments"]);
        // The folder goes first, so the script is found before an installed xdg-open.
        command.Environment["PATH"] = $"{folder.Path}:{command.Environment["PATH"]}";
        command.Environment["DBUS_SESSION_BUS_ADDRESS"] = "disabled:";

        using var child = new WatchedProcess(command);

        Assert.Equal(0, child.WaitForExit());
        Assert.Equal(["1", url], File.ReadAllLines(folder["xdg-open.arguments"]));
    }

    /// <summary>
    /// Stays alive until the script has left its record, since OpenUrl need not wait for the
    /// program it starts.
    /// </summary>
    private static void Open(string[] args)
    {
        new DesktopSystem().OpenUrl(args[0]);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(args[1]), TimeSpan.FromMinutes(1)));
    }
}
