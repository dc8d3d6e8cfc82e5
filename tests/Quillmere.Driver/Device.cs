using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;

namespace Quillmere.Driver;

/// <summary>A device with nothing on it yet, and the real backend that its application package points at.</summary>
public sealed class Device(ReleaseOptions? release = null) : IDisposable
{
    private readonly TemporaryFolder data = new();

    public TestSandbox Sandbox { get; } = new(release);

    public string DataFolder => data.Path;

    public Launch Launch()
    {
        var command = HeadlessLauncher.Command(Sandbox.PackagePath, DataFolder);
        command.Environment[ThrowawayCertificate.TrustVariable] = Sandbox.TrustedCertificatePath;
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
        File.Exists(data["preferences.json"]) && File.ReadAllText(data["preferences.json"]) is var preferences
        && preferences.Contains("Quillmere.HotUpdate.LastKnownGoodManifest")
        && preferences.Contains($"\"{Sandbox.Release.ReadManifest().manifestId}\"");

    /// <summary>The digest of every file under a folder of the device's data.</summary>
    public IReadOnlyList<string> StoredDigests(string folder = "") => Directory.Exists(data[folder])
        ? [.. Directory.GetFiles(data[folder], "*", SearchOption.AllDirectories).Select(DigestOf)]
        : [];

    public void Dispose()
    {
        Sandbox.Dispose();
        data.Dispose();
    }

    private static string DigestOf(string file) => AOT.HotUpdate.HashUtility.ComputeSha256(File.ReadAllBytes(file));
}
