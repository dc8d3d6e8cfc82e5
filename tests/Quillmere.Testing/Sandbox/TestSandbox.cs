using System.Security.Cryptography.X509Certificates;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;

namespace Quillmere.Testing;

/// <summary>A release published into a temporary folder, with the sandbox's backend serving it on a <see cref="TestServer"/>.</summary>
public sealed class TestSandbox : IDisposable
{
    // Made once, since making one takes longer than publishing.
    private static readonly X509Certificate2 Certificate = ThrowawayCertificate.Create();

    private readonly TemporaryFolder folder = new();
    private readonly SandboxBackend backend;

    public TestSandbox(ReleaseOptions? options = null)
    {
        var webRoot = Directory.CreateDirectory(Site.WebRootOf(folder.Path)).FullName;
        Server = new TestServer(webRoot);
        SecureServer = new TestServer(webRoot, Certificate);
        TrustedCertificatePath = ThrowawayCertificate.Export(Certificate, folder.Path);

        Site = new Site(folder.Path, Server.Origin);
        Site.Publish(options ?? new ReleaseOptions());
        backend = new SandboxBackend(Site, SecureServer.Origin);
        Server.Backend = SecureServer.Backend = backend.HandleAsync;
    }

    public TestServer Server { get; }

    /// <summary>Where the application update is downloaded from.</summary>
    public TestServer SecureServer { get; }

    /// <summary>The value for <see cref="ThrowawayCertificate.TrustVariable"/>.</summary>
    public string TrustedCertificatePath { get; }

    public Site Site { get; }

    public string PackagePath => Site.PackagePath;

    /// <summary>The release that the backend announces.</summary>
    public PublishedRelease Release => Site.Latest!;

    /// <summary>The files of the current release that were asked for, once for each request.</summary>
    public IReadOnlyList<PublishedFile> RequestedFiles =>
        [.. Server.Requests.Join(Release.Files, request => request.Path, file => "/" + file.Path, (_, file) => file)];

    /// <summary>Publishes again, such as with <c>options => options with { Version = 2 }</c>.</summary>
    public PublishedRelease Publish(Func<ReleaseOptions, ReleaseOptions> change) => Site.Publish(change(Site.Options));

    public void Play(Scenario scenario) => backend.Play(scenario);

    public void Dispose()
    {
        Server.Dispose();
        SecureServer.Dispose();
        folder.Dispose();
    }
}
