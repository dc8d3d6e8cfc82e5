/*
 * Asks a sandbox backend which content a freshly installed build should run, and checks the answer
 * that the preflight accepts or refuses. Each test may alter the backend's sound answer, the
 * configuration or the installed manifest, then resolves through the shared helper. Refusals are
 * compared by reason and by whether a retry is offered. Where no download may have begun, the
 * sandbox's list of requested files must be empty.
 */
using System.Text.Json.Nodes;
using Quillmere.AOT.Boot;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class ReleasePreflightTests : IDisposable
{
    private const string Bootstrap = "v1/bootstrap";

    /// <summary>
    /// Each test and row gets its own sandbox, so injected answers and recorded requests start
    /// afresh.
    /// </summary>
    private readonly TestSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void A_first_installation_reports_no_content_and_is_given_the_announced_set()
    {
        using var test = new TestEngine();

        var result = Resolve(test);

        Assert.True(result.Updated, result.Reason);
        // The path and the digest must both be those of the announced release, since the manifest
        // is later checked by them.
        Assert.Equal(
            (sandbox.Release.ManifestUrl, sandbox.Release.ManifestFile.Sha256), (result.PackageManifestPath, result.RuntimeManifestSha256));
        Assert.Equal(sandbox.Release.ConfigContent.ManifestUrl, result.ConfigContent?.ManifestUrl);
        // The names are compared in the order sent, so a field that is added, dropped or moved
        // fails here. None of them states a content version, which is how a first installation
        // shows.
        Assert.Equal(
            "contractVersion appVersion aotVersion platform channel accessProfile protocolVersion configSchemaVersion "
                + "deviceId installId locale",
            string.Join(' ', JsonNode.Parse(sandbox.Server.RequestsFor(Bootstrap)[0].Body)!.AsObject().Select(pair => pair.Key)));
    }

    /// <summary>
    /// Each row changes one member of a sound answer. Values are matched by case: "ForceHotUpdate"
    /// is unknown and "CDN" is no data mode. "none" fails because a first installation has no
    /// content to go on with. The last column tells whether trying again is offered, as for a
    /// blocked bootstrap or a missing store address.
    /// </summary>
    [Theory]
    [InlineData("contractVersion", "release-contract/v2", "bootstrap_contract_incompatible", false)]
    [InlineData("updateAction", "none", "bootstrap_first_install_update_missing", false)]
    [InlineData("updateAction", "ForceHotUpdate", "bootstrap_update_action_unknown", true)]
    [InlineData("updateAction", "blocked", "bootstrap_blocked", true)]
    [InlineData("updateAction", "forceReinstall", "store_url_unavailable", true)]
    [InlineData("runtimeContent", "a text", "bootstrap_response_invalid", false)]
    [InlineData("runtimeContent.dataMode", "CDN", "runtime_content_entry_invalid", false)]
    [InlineData("runtimeContent.manifestSha256", "abc", "runtime_content_entry_invalid", false)]
    [InlineData("runtimeContent.manifestPath", "../manifest.json", "runtime_content_entry_invalid", false)]
    [InlineData("targetVersions.aotVersion", "other", "runtime_content_entry_invalid", false)]
    [InlineData("configContent.manifestPath", "elsewhere/config-manifest.json", "config_content_entry_invalid", false)]
    public void An_answer_that_selects_nothing_usable_fails_before_any_download(string key, string value, string reason, bool retryable)
    {
        using var test = new TestEngine();
        ChangeAnswer(key, value);

        var result = Resolve(test);

        Assert.Equal((false, reason, retryable), (result.Succeeded, result.Reason, result.Retryable));
        Assert.Empty(sandbox.RequestedFiles);
    }

    /// <summary>
    /// An empty digest and an absent one are different JSON, and both are refused. A sandbox build
    /// gets no exemption, and the log names the manifest concerned.
    /// </summary>
    [Theory]
    [InlineData("sandbox", "")]
    [InlineData("release", "")]
    [InlineData("sandbox", null)]
    public void A_manifest_without_the_backends_digest_is_refused_in_every_build(string buildEnv, string? digest)
    {
        using var test = new TestEngine();
        ChangeAnswer("runtimeContent.manifestSha256", digest);

        var result = Resolve(test, config => config.buildEnv = buildEnv);

        Assert.Equal((false, "runtime_content_entry_invalid"), (result.Succeeded, result.Reason));
        Assert.Contains(test.Messages, line => line.Contains($"no trusted digest for the runtime manifest {sandbox.Release.ManifestUrl}"));
        Assert.Empty(sandbox.RequestedFiles);
    }

    // A page over the bound of an answer is refused unread; only for a success does that make the answer itself invalid.
    [Theory]
    [InlineData(429, 0, "aot_preflight_http_429", true)]
    [InlineData(404, 0, "aot_preflight_http_404", false)]
    [InlineData(503, 2 << 20, "aot_preflight_http_503", true)]
    [InlineData(403, 2 << 20, "aot_preflight_http_403", false)]
    [InlineData(200, 2 << 20, "bootstrap_response_invalid", false)]
    public void An_http_failure_carries_its_status_whatever_the_size_of_its_page(int status, int pageBytes, string reason, bool retryable)
    {
        using var test = new TestEngine();
        // 2 << 20 is 2,097,152 characters of one byte each, or 2 MiB; zero gives an empty page.
        // The 503 and 403 rows must keep their own status and retry answer in spite of that size.
        sandbox.Server.Inject(Bootstrap, Faults.Status(status, new string('x', pageBytes)));

        var result = Resolve(test);

        Assert.Equal((reason, retryable), (result.Reason, result.Retryable));
    }

    [Fact]
    public void Half_a_content_version_is_refused_before_asking()
    {
        using var test = new TestEngine();

        // A hot update version is set while the rest of the content version stays as it was, which
        // makes the installed state inconsistent. It is found before any request goes out.
        Assert.Equal("installed_version_state_invalid", Resolve(test, install: manifest => manifest.hotUpdateVersion = "1").Reason);
        Assert.Empty(sandbox.Server.Requests);
    }

    [Fact]
    public void A_manifest_descriptor_without_a_loader_or_a_path_is_refused_at_the_call()
    {
        using var test = new TestEngine();
        // The returned task is dropped, not awaited, so the exception has to be thrown by the call
        // itself. One that was stored in the task would go unseen, and Assert.Throws would fail.
        var noLoader = Assert.Throws<ArgumentNullException>(() => { _ = AotReleaseBootstrapPreflight.LoadManifestDescriptorAsync(null!, "m.json"); });
        var noPath = Assert.Throws<ArgumentException>(() => { _ = AotReleaseBootstrapPreflight.LoadManifestDescriptorAsync(new HttpClientByteLoader(), " "); });

        Assert.Equal(("byteLoader", "manifestPath"), (noLoader.ParamName, noPath.ParamName));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Manifest path is empty.", noPath.Message);
    }

    /// <summary>A null value removes the member.</summary>
    private void ChangeAnswer(string key, string? value)
    {
        var answer = JsonNode.Parse(File.ReadAllText(sandbox.Server.FileOf(Bootstrap)))!;
        // A key has one part or two. "updateAction" is set on the root, and
        // "runtimeContent.dataMode" sets dataMode inside the runtimeContent object.
        var path = key.Split('.');
        var parent = (path.Length == 1 ? answer : answer[path[0]]!).AsObject();
        if (value is null)
            parent.Remove(path[^1]);
        else
            parent[path[^1]] = value;
        // The changed answer is injected over the route, and the sandbox's own file stays as it
        // was.
        sandbox.Server.Inject(Bootstrap, Faults.Status(200, answer.ToJsonString()));
    }

    /// <summary>
    /// Sets up what a packaged build would have at its first start and runs the preflight on it.
    /// The two callbacks change the configuration and the installed manifest before the request is
    /// made.
    /// </summary>
    private AotReleaseBootstrapPreflightResult Resolve(
        TestEngine test, Action<RuntimeHotUpdateManifestConfig>? configure = null, Action<HotUpdateManifest>? install = null)
    {
        // Takes the configuration from the sandbox's package and registers it as a resource, so
        // that it passes through the normal loader before it is pointed at the sandbox server.
        var packaged = Desktop.Launch.AppPackage.Read(sandbox.PackagePath).TextResources[RuntimeHotUpdateManifestConfig.ResourcePath];
        test.Engine.Resources.Register(RuntimeHotUpdateManifestConfig.ResourcePath, () => new TextAsset(packaged));
        var config = RuntimeHotUpdateManifestConfig.LoadFromResources()!.WithSelectedGameServer(sandbox.Server.Origin, "test", "test");
        // Runs before the build identity is copied, so the installed manifest follows a changed
        // configuration.
        configure?.Invoke(config);
        var installed = HotUpdateManifest.EditorSimulation();
        config.ApplyBuildIdentityTo(installed);
        // Runs after the identity is applied, which therefore cannot overwrite what the test sets.
        install?.Invoke(installed);

        var services = new ServiceRegistry();
        // Registers the update service and the link launcher that are fetched from the registry
        // just below.
        PlatformBootstrapMinimal.Register(services, new StartupDownloadByteLoader(new HttpClientByteLoader()));
        var preflight = new AotReleaseBootstrapPreflight(
            config.ToBackendRuntimeConfig(), new HttpClientBackendHttpTransport(), new PreferencesBackendDeviceIdentityStore(),
            services.Get<IRuntimeCompatibilitySetUpdateService>(), services.Get<IExternalUrlLauncher>());
        return test.Await(preflight.ResolveAsync(installed, "", default));
    }
}
