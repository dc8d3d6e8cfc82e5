using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;

namespace Quillmere.Driver;

/// <summary>A device with nothing on it yet, and the real backend that its application package points at.</summary>
/// <param name="dataFolder">In place of a temporary folder.</param>
public sealed class Device(ReleaseOptions? release = null, string? dataFolder = null) : IDisposable
{
    private readonly TemporaryFolder temporary = new();

    public TestSandbox Sandbox { get; } = new(release);

    public string DataFolder => dataFolder ?? temporary.Path;

    /// <summary>The full path of something in the data folder, which need not exist.</summary>
    public string this[string relativePath] => Path.Combine(DataFolder, relativePath);

    public Launch Launch(params (string Name, string Value)[] environment)
    {
        var command = HeadlessLauncher.Command(Sandbox.PackagePath, DataFolder);
        command.Environment[ThrowawayCertificate.TrustVariable] = Sandbox.TrustedCertificatePath;
        foreach (var (name, value) in environment)
            command.Environment[name] = value;
        return new Launch(command);
    }

    /// <summary>Plays to the home screen, waits until that content is the one to fall back on, and forgets the requests it took.</summary>
    public void Install()
    {
        using var launch = Launch();
        launch.PlayToHome();
        launch.WaitUntil(HasPromotedTheRelease, "the promotion");
        launch.Close();
        Sandbox.Server.ClearRequests();
    }

    public bool HasPromotedTheRelease() =>
        File.Exists(this["preferences.json"]) && File.ReadAllText(this["preferences.json"]) is var preferences
        && preferences.Contains("Quillmere.HotUpdate.LastKnownGoodManifest")
        && preferences.Contains($"\"{Sandbox.Release.ReadManifest().manifestId}\"");

    /// <summary>The matching files under a folder of the device's data, at any depth.</summary>
    public string[] StoredFiles(string folder = "", string pattern = "*") =>
        Directory.Exists(this[folder]) ? [.. Directory.GetFiles(this[folder], pattern, SearchOption.AllDirectories).Order()] : [];

    public IReadOnlyList<string> StoredDigests(string folder = "") => [.. StoredFiles(folder).Select(DigestOf)];

    public void Dispose()
    {
        Sandbox.Dispose();
        temporary.Dispose();
    }

    private static string DigestOf(string file) => AOT.HotUpdate.HashUtility.ComputeSha256(File.ReadAllBytes(file));
}
