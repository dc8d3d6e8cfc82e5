/*
 * Checks the sandbox backend from the client's side: a test plays a scenario, then asks the web
 * server and reads its answers. Play has to come first, since the answers follow the scenario last
 * played. AskServersAsync and AskBootstrapAsync put the two main questions, and
 * FetchAnnouncedManifestAsync follows a bootstrap answer to the manifest it names.
 * BootstrapConfiguration and ReadEntry look inside a package file. Each test has its own sandbox
 * and client, as xUnit builds the class anew for each one.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Sandbox.Backend;
using Quillmere.Testing;

namespace Quillmere.Sandbox.Tests.Backend;

public sealed class ScenarioTests : IDisposable
{
    private readonly TestSandbox sandbox = new();
    private readonly HttpClient client;

    public ScenarioTests()
    {
        // With CustomRootTrust a certificate chain must end in the custom store rather than the
        // system's, so the import below is what makes the sandbox's certificate acceptable.
        // NoCheck leaves out revocation lookups.
        var trust = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
        trust.CustomTrustStore.ImportFromPemFile(sandbox.TrustedCertificatePath);
        // Without a proxy, the machine's own proxy settings cannot divert the requests.
        var handler = new SocketsHttpHandler { UseProxy = false, SslOptions = { CertificateChainPolicy = trust } };
        // Relative addresses such as "v1/servers" resolve against this origin, while absolute ones
        // from the answers are used as they are.
        client = new HttpClient(handler) { BaseAddress = new Uri(sandbox.Server.Origin) };
    }

    public void Dispose()
    {
        client.Dispose();
        sandbox.Dispose();
    }

    [Fact]
    public async Task Maintenance_ends_with_the_first_retry()
    {
        sandbox.Play(Scenario.Maintenance);

        // Tuple elements are evaluated from left to right, so the second question is sent only
        // after the first is answered and counts as the retry.
        var (closed, open) = (await AskServersAsync(), await AskServersAsync());

        // Interpolation turns a JSON value into plain text and null into "", so the first
        // comparison holds for an empty default server as well as a missing one.
        Assert.Equal(("", "maintenance"), ($"{closed["defaultServerId"]}", $"{closed["servers"]![0]!["status"]}"));
        Assert.Equal(("main", "open"), ($"{open["defaultServerId"]}", $"{open["servers"]![0]!["status"]}"));
    }

    [Fact]
    public async Task The_qa_package_is_offered_servers_that_answer_and_one_in_maintenance()
    {
        sandbox.Play(Scenario.QaPicker);
        // Taken from the package's own configuration, so the question is the one that this package
        // would ask.
        var profile = $"{BootstrapConfiguration(File.ReadAllBytes(sandbox.PackagePath))["accessProfile"]}";

        var route = await AskServersAsync(profile: profile);

        // ToDictionary throws on a repeated key, so the servers must also have different
        // addresses.
        var servers = route["servers"]!.AsArray().ToDictionary(server => $"{server!["apiBaseUrl"]}", server => $"{server!["status"]}");
        Assert.Equal(("qa", "qa"), (profile, $"{route["accessProfile"]}"));
        Assert.Equal(["open", "open", "maintenance"], servers.Values);
        foreach (var origin in servers.Keys.Take(2))
            Assert.Contains("forceHotUpdate", await client.GetStringAsync($"{origin}/v1/bootstrap"));
    }

    /// <summary>
    /// Nothing is reset between the scenarios, so each must also undo what the one before it set
    /// up.
    /// </summary>
    [Fact]
    public async Task Scenarios_replace_one_another()
    {
        sandbox.Play(Scenario.Blocked);
        Assert.Equal("blocked", $"{(await AskBootstrapAsync())["updateAction"]}");

        sandbox.Play(Scenario.StoreUpdate);
        var storeUrl = $"{(await AskBootstrapAsync())["storeUrls"]!["storeUrl"]}";
        Assert.True(StartupExternalUpdatePolicy.IsSafeUrl(storeUrl));
        Assert.NotEmpty(await client.GetStringAsync(storeUrl));

        sandbox.Play(Scenario.ManifestUnreachable);
        // GetAsync returns the 503 as a response, where GetStringAsync would throw. The next
        // request shows that the other manifest address still answers.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync(sandbox.Release.ManifestUrl)).StatusCode);
        Assert.NotEmpty(await client.GetStringAsync(sandbox.Release.ConfigContent.ManifestUrl));

        sandbox.Play(Scenario.NewRelease);
        Assert.Equal("2", (await FetchAnnouncedManifestAsync()).hotUpdateVersion);
    }

    [Fact]
    public async Task The_updated_package_downloads_over_trusted_https_and_is_then_accepted()
    {
        sandbox.Play(Scenario.AppUpdate);
        // Reading into the client's own type also checks that the field names of the answer fit
        // it.
        var update = (await AskBootstrapAsync())["appUpdate"].Deserialize<AppUpdateDescriptor>(Json.Options)!;
        Assert.True(update.IsValidOfficialApk(out var reason), reason);

        var package = await client.GetByteArrayAsync(update.artifact.url);
        // An open range from byte 100 asks for the rest of the file, as a resumed download does. A
        // server that ignored it would send 100 bytes too many and fail the comparison with
        // package[100..].
        using var resumed = await client.SendAsync(new(HttpMethod.Get, update.artifact.url) { Headers = { Range = new(100, null) } });

        Assert.Equal((update.artifact.sizeBytes, update.artifact.sha256), (package.Length, HashUtility.ComputeSha256(package)));
        Assert.Equal(package[100..], await resumed.Content.ReadAsByteArrayAsync());
        var identity = ReadEntry(package, "identity.json");
        // The announced target must agree with what the downloaded package says of itself, down to
        // its signing certificate.
        Assert.Equal(
            (update.target.packageName, update.target.versionName, update.target.versionCode, update.artifact.signingCertSha256),
            ($"{identity["packageName"]}", $"{identity["versionName"]}", (long)identity["versionCode"]!,
            $"{identity["certificateSha256"]}"));

        // From here the test asks as the updated client: the version found in the package is sent
        // to both endpoints, and each must answer for that version.
        var installed = $"{BootstrapConfiguration(package)["clientVersion"]}";
        Assert.Equal(update.target.appVersion, installed);
        Assert.Equal(installed, $"{(await AskServersAsync(installed))["appVersion"]}");
        Assert.Equal(installed, (await FetchAnnouncedManifestAsync(installed)).clientVersion);
    }

    /// <summary>
    /// Corruption strikes the assembly but spares the catalog, and a slow network damages nothing.
    /// The length is right in all three rows, so only the hash reveals the damage.
    /// </summary>
    [Theory]
    [InlineData("corrupt-content", ManifestFileTypes.Assembly, false)]
    [InlineData("corrupt-content", ManifestFileTypes.Catalog, true)]
    [InlineData("slow-network", ManifestFileTypes.Assembly, true)]
    public async Task A_bad_network_keeps_the_length_and_damages_only_what_it_should(string scenario, string type, bool arrivesIntact)
    {
        // Attributes take only constants, so the scenario is passed by name; Single throws if the
        // name is unknown or used twice.
        sandbox.Play(Scenario.All.Single(candidate => candidate.Name == scenario));
        var file = sandbox.Release.FileOfType(type);

        var bytes = await client.GetByteArrayAsync(file.Path);

        Assert.Equal((file.SizeBytes, arrivesIntact), (bytes.Length, HashUtility.ComputeSha256(bytes) == file.Sha256));
    }

    /// <summary>
    /// A body that cannot be read or lacks the session gives 400; one that is complete but not
    /// accepted gives 401. In "sandbox:alder:3f9c" the middle part becomes the account.
    /// </summary>
    [Theory]
    [InlineData("""{"provider":"unionsdk","providerSession":"sandbox:alder:3f9c"}""", 200, "accountId", "alder")]
    [InlineData("""{"provider":"unionsdk","providerSession":"alder"}""", 401, "errorCode", "sessionRejected")]
    [InlineData("""{"provider":"other","providerSession":"sandbox:alder:3f9c"}""", 401, "errorCode", "sessionRejected")]
    [InlineData("""{"provider":"unionsdk"}""", 400, "errorCode", "badRequest")]
    [InlineData("not json", 400, "errorCode", "badRequest")]
    public async Task Only_a_sandbox_session_is_exchanged_for_an_account(string request, int status, string key, string value)
    {
        using var response = await client.PostAsync("v1/session", new StringContent(request));

        Assert.Equal((status, value), ((int)response.StatusCode, $"{(await response.Content.ReadFromJsonAsync<JsonNode>())![key]}"));
    }

    /// <summary>
    /// GetFromJsonAsync throws on an error status, so a returned answer also means that the request
    /// succeeded.
    /// </summary>
    private async Task<JsonNode> AskServersAsync(string appVersion = "1.0.0", string profile = "normal") =>
        (await client.GetFromJsonAsync<JsonNode>($"v1/servers?appVersion={appVersion}&accessProfile={profile}"))!;

    private async Task<JsonNode> AskBootstrapAsync(string appVersion = "1.0.0")
    {
        using var response = await client.PostAsJsonAsync("v1/bootstrap", new { appVersion });
        // The body is read whatever the status, unlike in AskServersAsync.
        return (await response.Content.ReadFromJsonAsync<JsonNode>())!;
    }

    /// <summary>
    /// The checks sit inside the helper, so each caller also proves that the answer targets the
    /// version it asked for and that the announced hash equals the one carried in the manifest.
    /// </summary>
    private async Task<HotUpdateManifest> FetchAnnouncedManifestAsync(string appVersion = "1.0.0")
    {
        var answer = await AskBootstrapAsync(appVersion);
        var content = answer["runtimeContent"]!;
        var manifest = HotUpdateManifestJson.Read(await client.GetByteArrayAsync($"{content["cdnBaseUrl"]}/{content["manifestPath"]}"))!;
        Assert.Equal(appVersion, $"{answer["targetVersions"]!["appVersion"]}");
        Assert.Equal($"{content["manifestSha256"]}", manifest.runtimeManifestSha256);
        return manifest;
    }

    private static JsonNode BootstrapConfiguration(byte[] package) =>
        ReadEntry(package, "assets/Resources/Quillmere/runtime-hotupdate-manifest-config.json");

    /// <summary>
    /// The entry name must match exactly; GetEntry returns null for an unknown one, and the call on
    /// it then fails the test. Parse reads the whole stream before the archive is disposed, so the
    /// returned node stays usable.
    /// </summary>
    private static JsonNode ReadEntry(byte[] package, string name)
    {
        using var zip = new ZipArchive(new MemoryStream(package));
        return JsonNode.Parse(zip.GetEntry(name)!.Open())!;
    }
}
