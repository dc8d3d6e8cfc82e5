/*
 * Starts the real launcher as a child process and checks its exit code, output, windows and data
 * folder. Every test gets its own temporary folder holding a valid package.zip, which is also the
 * working directory, so the arguments can use relative paths. Tests that need a window run on a
 * virtual display, while the input errors are provoked with no display available.
 */
using System.Diagnostics;
using System.Text;
using Quillmere.Desktop.Launch;
using Quillmere.Testing;

namespace Quillmere.Desktop.Tests.Launch;

public sealed class ExecutableTests : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public ExecutableTests() => PackageFile.Write(folder["package.zip"], """{"clientVersion":"1.0.0"}""");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Help_names_every_option()
    {
        using var launcher = new WatchedProcess(Command("--help"));

        Assert.Equal(0, launcher.WaitForExit());
        Assert.All(["--package", "--data", "--size", "--locale"], option => Assert.Contains(option, string.Concat(launcher.Output)));
    }

    [Theory]
    [InlineData("--data data", "'--package' is required")]
    [InlineData("--package package.zip --colour red", "--colour")]
    [InlineData("--package package.zip --size 540", "--size must be WxH")]
    [InlineData("--package package.zip --size 0x960", "--size must be WxH")]
    [InlineData("--package missing.zip --data data", "'missing.zip' does not exist")]
    [InlineData("--package notes.txt --data data", "'notes.txt' cannot be read")]
    [InlineData("--package . --data data", "'.' cannot be read")]
    [InlineData("--package package.zip --data notes.txt/data", "cannot be written")]
    [InlineData("--package package.zip --data /proc", "cannot be written")]
    [InlineData("--package package.zip --data data", "no display")]
    public void Bad_input_gets_one_line_and_a_failing_exit(string arguments, string complaint)
    {
        File.WriteAllText(folder["notes.txt"], "not a zip");
        var command = Command(arguments);
        // With neither X11 nor Wayland to reach, no case can open a window, and the last one,
        // whose arguments are all valid, has to fail for want of a display.
        command.Environment["DISPLAY"] = "";
        command.Environment["WAYLAND_DISPLAY"] = folder["no-compositor"];

        using var launcher = new WatchedProcess(command);

        Assert.Equal(1, launcher.WaitForExit());
        // Requires exactly one error line, so a stack trace would fail the test even if it
        // contained the complaint.
        Assert.Contains(complaint, Assert.Single(launcher.Errors));
        Assert.Empty(launcher.Output);
    }

    [Fact]
    public void A_second_launcher_is_turned_away_and_touches_nothing()
    {
        // The test process itself holds the folder here, in place of a first launcher.
        using var held = DataFolder.Claim(folder["data"]);
        File.WriteAllText(folder["data/preferences.json"], "{ damaged");
        // Together with the damaged preferences this is something a launcher could repair or tidy
        // up, so an early start on the folder would show in the listing.
        File.WriteAllText(folder["data/.being-written.tmp"], "half");
        var before = Directory.GetFileSystemEntries(folder["data"]);

        using var second = new WatchedProcess(Command("--package package.zip --data data"));

        Assert.Equal(1, second.WaitForExit());
        Assert.Contains("in use by another launcher", Assert.Single(second.Errors));
        // Compares the names of the entries, which reveals files that were added, removed or
        // renamed.
        Assert.Equal(before, Directory.GetFileSystemEntries(folder["data"]));
    }

    [Fact]
    public void A_killed_launcher_leaves_no_lock_and_the_next_one_gets_over_damaged_preferences_and_closes_cleanly()
    {
        using var display = new VirtualDisplay(1024, 600);
        // Leaving this block disposes the process while its window is still open, so it gets no
        // chance to close normally.
        using (var killed = display.Start(Command("--package package.zip --data data --size 300x200")))
        {
            Assert.Equal(new(300, 200), display.WaitForWindow(killed).Bounds.Size);
            // Shows that the launcher really held the folder, without which the later start would
            // prove nothing about a leftover lock.
            Assert.Throws<LaunchException>(() => DataFolder.Claim(folder["data"]));
        }

        File.WriteAllText(folder["data/preferences.json"], "{ damaged");
        using var next = display.Start(Command("--package package.zip --data data"));
        next.WaitForLine("preferences.json could not be read");
        var window = display.WaitForWindow(next);
        // Without --size the window is fitted to the display: 540 is nine tenths of its 600 pixels
        // in height, and a 9:16 shape gives a width of 303.75, rounded to 304.
        Assert.Equal(new(304, 540), window.Bounds.Size);

        window.Close();

        Assert.Equal(0, next.WaitForExit());
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void A_damaged_start_up_profile_never_reaches_the_runtime()
    {
        using var display = new VirtualDisplay(1024, 600);
        // The first run has to end normally, as it leaves the profile that is damaged next.
        StartAndClose();

        // The runtime does not survive an assembly name that it cannot parse.
        var profile = File.ReadAllText(folder["data/startup.profile"], Encoding.Latin1);
        // Makes sure that the replacement below really changes something.
        Assert.Contains("Version=", profile);
        // Latin-1 maps each byte to one character and back, so the rest of the file keeps its
        // exact bytes.
        File.WriteAllText(folder["data/startup.profile"], profile.Replace("Version=", "Version,"), Encoding.Latin1);
        StartAndClose();

        // Waits for the first screen before closing, so both runs go through the whole start and
        // must then end with exit code 0.
        void StartAndClose()
        {
            using var launcher = display.Start(Command("--package package.zip --data data"));
            launcher.WaitForLine("The first screen is visible.");
            display.WaitForWindow(launcher).Close();
            Assert.Equal(0, launcher.WaitForExit());
        }
    }

    /// <summary>
    /// Splits at each space, so a single argument cannot contain one.
    /// </summary>
    private ProcessStartInfo Command(string arguments) =>
        new("dotnet", [typeof(Program).Assembly.Location, .. arguments.Split(' ')]) { WorkingDirectory = folder.Path };
}
