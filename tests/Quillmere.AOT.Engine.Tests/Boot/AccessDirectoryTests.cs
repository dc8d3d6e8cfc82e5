/*
 * Runs the choice of a game server against a local HTTP server that plays the access directory.
 * Each test puts an answer or a fault on the servers route, resolves through the shared helper,
 * and checks the chosen server, the failure code or the number of requests. What a resolution
 * finds becomes the player's stored choice when it is committed.
 */
using System.Text;
using Quillmere.AOT.Boot;
using Quillmere.AOT.Network;
using Quillmere.Testing;
using static Quillmere.AOT.Boot.StartupAccessDirectory;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class AccessDirectoryTests : IDisposable
{
    private const string Servers = "v1/servers";

    /// <summary>
    /// The theory on broken answers edits this text by exact fragments, spacing included. A
    /// fragment that no longer occurs would leave the answer sound and its row without a failure.
    /// </summary>
    private const string Answer = """
        {"revision": 7, "appVersion": "1.0+b", "accessProfile": "normal", "defaultServerId": "north", "servers": [
          {"serverId": "north", "name": "North", "apiBaseUrl": "http://north.test", "status": "open"},
          {"serverId": "south", "name": "South", "apiBaseUrl": "http://south.test", "status": "maintenance"}]}
        """;

    /// <summary>
    /// xUnit makes a new instance for every test and row, so no fault or request count carries
    /// over.
    /// </summary>
    private readonly TestServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void The_default_server_is_chosen_and_counts_as_changed_until_it_is_committed()
    {
        using var test = new TestEngine();
        server.Put(Servers, Answer);
        // A single 503 is absorbed by the repeat inside the first resolution, which therefore
        // still succeeds.
        server.Inject(Servers, Faults.Status(503), times: 1);

        var first = Resolve(test);
        // Resolving twice without a commit reports a change both times, so a start that ends
        // before the commit loses nothing.
        Assert.True(first.ServerChanged && Resolve(test).ServerChanged);
        StartupAccessResolutionService.Commit(first);

        Assert.False(Resolve(test).ServerChanged);
        Assert.Equal(("http://north.test", "access-north"), (first.Config.apiBaseUrl, first.Config.backendProfileId));
        Assert.Equal("north", test.Engine.Preferences.GetString(first.PreferredKey));
        // The plus sign has to travel as %2B, since a bare one in a query is commonly read as a
        // space.
        Assert.Equal("?appVersion=1.0%2Bb&accessProfile=normal", server.Requests[0].Query);

        // The id stays north and only the address moves. That counts as a change because the
        // identity is hashed over the address too.
        server.Put(Servers, Answer.Replace("north.test", "moved.test"));
        Assert.True(Resolve(test).ServerChanged);
    }

    // printf 'https://d.test|qa|1.2|north|https://n.test' | sha256sum, and the same for 'https://d.test|1.2|qa'.
    [Fact]
    public void The_stored_identity_and_key_keep_their_form()
    {
        // Another order, separator or hash would give other values, and a choice stored by an
        // installed build would no longer be found.
        RuntimeHotUpdateManifestConfig config = new() { directoryBaseUrl = "https://d.test", accessProfile = "qa", clientVersion = "1.2" };

        Assert.Equal(
            "d6ae26622d50b8a6d85183cabef1882ed924d0cff9bdbf3cf15cd8dd05883024",
            SelectedIdentity(config, new Server { serverId = "north", apiBaseUrl = "https://n.test" }));
        Assert.Equal("Quillmere.Access.Preferred.7F4D89D531DEA672", StartupAccessResolutionService.PreferredKey(config));
    }

    /// <summary>
    /// Retryable and asked again are separate: 503 and 429 lead to a second request, while 404 is
    /// reported as retryable after one. A 403 is final and carries its status in the code.
    /// </summary>
    [Theory]
    [InlineData(503, "access_directory_unavailable", true, 2)]
    [InlineData(429, "access_directory_unavailable", true, 2)]
    [InlineData(404, "access_route_not_found", true, 1)]
    [InlineData(403, "access_directory_http_403", false, 1)]
    public void A_refusal_is_named_and_only_a_passing_one_is_asked_again(int status, string code, bool retryable, int requests)
    {
        using var test = new TestEngine();
        server.Inject(Servers, Faults.Status(status));

        var failure = Assert.Throws<Failure>(() => Resolve(test));

        Assert.Equal((code, retryable, requests), (failure.Code, failure.Retryable, server.Count(Servers)));
    }

    /// <summary>
    /// Each row breaks one rule. NORTH.test gives both servers the same address but for case, and
    /// the fragment that ends in "servers" hits the default id alone, not the entry with the same
    /// id.
    /// </summary>
    [Theory]
    [InlineData("\"revision\": 7", "\"revision\": 0", "access_response_invalid")]
    [InlineData("\"normal\"", "\"Normal\"", "access_response_invalid")]
    [InlineData("\"servers\": [", "\"servers\": [null,", "access_response_invalid")]
    [InlineData("\"servers\": [", "\"servers\": ", "access_response_invalid")]
    [InlineData("\"south\"", "\"south\\n\"", "access_response_invalid")]
    [InlineData("\"south\"", "\"north\"", "access_response_invalid")]
    [InlineData("\"South\"", "\"South \"", "access_response_invalid")]
    [InlineData("south.test", "NORTH.test", "access_response_invalid")]
    [InlineData("south.test", "south.test/api", "access_response_invalid")]
    [InlineData("http://south.test", "//\u200e", "access_response_invalid")]
    [InlineData("south.test", "me@south.test", "access_response_invalid")]
    [InlineData("Id\": \"north\", \"servers", "Id\": \"south\", \"servers", "access_default_invalid")]
    [InlineData("Id\": \"north\", \"servers", "Id\": \"\", \"servers", "access_default_missing")]
    public void An_answer_that_breaks_a_rule_is_final(string sound, string broken, string code)
    {
        using var test = new TestEngine();
        server.Put(Servers, Answer.Replace(sound, broken));

        var failure = Assert.Throws<Failure>(() => Resolve(test));

        Assert.Equal((code, false), (failure.Code, failure.Retryable));
    }

    [Fact]
    public void An_oversized_answer_is_not_read()
    {
        using var test = new TestEngine();
        // Spaces after the JSON keep it valid, so size alone can refuse it: 131073 bytes is one
        // more than 128 KiB.
        server.Inject(Servers, Faults.Body(Encoding.UTF8.GetBytes(Answer.PadRight(131073))));

        Assert.Equal("access_response_too_large", Assert.Throws<Failure>(() => Resolve(test)).Code);
    }

    /// <summary>
    /// Either the build environment or the channel can mark a release. Case is ignored, as
    /// "Release" shows, and a channel counts as "store-release" but not as "release". A refused
    /// build sends no request.
    /// </summary>
    [Theory]
    [InlineData("Release", "", true)]
    [InlineData("cn-prod", "", true)]
    [InlineData("dev", "store-release", true)]
    [InlineData("dev", "release", false)]
    [InlineData("sandbox", "", false)]
    public void A_release_build_will_not_ask_over_plain_http(string buildEnv, string channel, bool isRelease)
    {
        using var test = new TestEngine();
        server.Put(Servers, Answer);

        var failure = Record.Exception(() => Resolve(test, buildEnv, channel));

        Assert.Equal(isRelease ? ("access_build_config_invalid", 0) : (null, 1), (failure?.Message, server.Requests.Count));
    }

    /// <summary>
    /// Builds a new service for each call, so whatever one resolution leaves for the next must lie
    /// outside the instance.
    /// </summary>
    private StartupAccessResolutionService.Resolution Resolve(TestEngine test, string buildEnv = "", string channel = "")
    {
        var config = new RuntimeHotUpdateManifestConfig
        {
            directoryBaseUrl = server.Origin,
            accessProfile = Normal,
            clientVersion = "1.0+b",
            buildEnv = buildEnv,
            channel = channel,
        };
        return test.Await(new StartupAccessResolutionService().ResolveAsync(config, new HttpClientBackendHttpTransport(), default));
    }
}
