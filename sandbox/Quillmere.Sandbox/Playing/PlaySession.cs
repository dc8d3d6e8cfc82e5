using System.Diagnostics;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Sandbox.Playing;

/// <param name="DataFolder">The device's storage; null for the sandbox's own.</param>
/// <param name="DeviceArguments">Passed on to the launcher.</param>
internal sealed record PlayOptions(Scenario Scenario, int Port, string? DataFolder, IReadOnlyList<string> DeviceArguments);

/// <summary>Publishes a release into a temporary folder, serves it, and runs the launcher on it until its window closes.</summary>
internal sealed class PlaySession(PlayOptions options, string launcher, TextWriter console)
{
    // 6 MiB, which is over the size from which the launcher asks before it downloads.
    private static readonly ReleaseOptions Release = new() { FillerBundles = 6, FillerBundleSize = 1 << 20 };

    public async Task<int> RunAsync(CancellationToken stop)
    {
        var scratch = Directory.CreateTempSubdirectory("quillmere-sandbox-");
        try
        {
            return await RunInAsync(scratch.FullName, stop);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private async Task<int> RunInAsync(string scratch, CancellationToken stop)
    {
        var webRoot = Directory.CreateDirectory(Site.WebRootOf(scratch)).FullName;
        await using var host = await BackendHost.ListenAsync(webRoot, options.Port, requestLog: TextWriter.Null);
        var data = Directory.CreateDirectory(options.DataFolder ?? DefaultDataFolder(scratch)).FullName;

        var site = new Site(scratch, host.Origin);
        site.Publish(Release with { Version = RecallVersion(data) });
        host.Serve(site, options.Scenario);
        RememberVersion(data, site.Options.Version);
        console.WriteLine($"[Sandbox] Playing '{options.Scenario}' with release {site.Options.Version} at {host.Origin}. Data: {data}");

        var start = new ProcessStartInfo(launcher, ["--package", site.PackagePath, "--data", data, .. options.DeviceArguments]);
        start.Environment[ThrowawayCertificate.TrustVariable] = host.ExportCertificate(scratch);
        return await LauncherProcess.RunAsync(start, console, stop);
    }

    private string DefaultDataFolder(string scratch) => options.Scenario.NeedsFirstInstall
        ? Path.Join(scratch, "data")
        : Path.Join(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "quillmere-sandbox");

    // The version is kept with the device's data, so that a new release stays current and the next one is new again.
    private static string VersionFile(string data) => Path.Join(data, "sandbox-release");

    private static int RecallVersion(string data) =>
        File.Exists(VersionFile(data)) && int.TryParse(File.ReadAllText(VersionFile(data)), out var version) && version > 0 ? version : 1;

    private static void RememberVersion(string data, int version) => File.WriteAllText(VersionFile(data), $"{version}\n");
}
