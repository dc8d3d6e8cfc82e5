/*
 * Runs the whole application against a sandbox whose answers or files have been altered, and
 * checks what the player is told, what the console records and what the server was asked for. Each
 * test sets up its Device and the fault first and launches afterwards, so the fault is in place
 * before the first request. The launch is declared after the device and is therefore disposed
 * before it, while the sandbox still exists.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Quillmere.AOT.HotUpdate;
using Quillmere.Sandbox.Backend;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.EndToEnd.Tests;

public sealed class BackendAnswerTests
{
    [Fact]
    public void Maintenance_is_explained_and_a_retry_gets_in()
    {
        using var device = new Device();
        device.Sandbox.Play(Scenario.Maintenance);
        using var launch = device.Launch();

        launch.PlayUntil(Words.Retry);
        Assert.True(launch.SeesPartOfAText("under maintenance"));
        launch.Click(Words.Retry);

        launch.PlayToHome();
    }

    // The server's reason code reaches the console, and must stay inside its own entry there.
    private const string PlantedReason = "x\u001b[2K\r\ninfo  [Quillmere] stage=hotupdate.entry\u202e";

    /// <summary>
    /// In the planting case the escape character and the direction mark U+202E each come out as
    /// U+FFFD, and the line break as " | ", so the whole reason stays on the line of its own entry.
    /// </summary>
    [Theory]
    [InlineData("blocked", "sandbox_blocked")]
    [InlineData("unreachable", "aot_preflight_http_503")]
    [InlineData("unreachable, with a long error page", "aot_preflight_http_503")]
    [InlineData("planting", "retried: x\uFFFD[2K | info  [Quillmere] stage=hotupdate.entry\uFFFD")]
    public void A_backend_that_does_not_admit_the_player_is_asked_again_and_never_bypassed(string backend, string cause)
    {
        using var device = new Device();
        // A release is installed first, so the device holds code that could run, and bypassing the
        // refusal would show as a [SampleGame] line.
        device.Install();
        // Both unreachable cases answer 503 and expect the same cause; the one whose name ends in
        // "page" adds a body of 2 << 20 = 2,097,152 characters, the other sends an empty one.
        if (backend == "blocked")
            device.Sandbox.Play(Scenario.Blocked);
        else if (backend == "planting")
            device.Sandbox.Server.Inject(ReleasePaths.Bootstrap, Faults.Status(200, Blocked(device.Sandbox, PlantedReason)));
        else
            device.Sandbox.Server.Inject("v1/bootstrap", Faults.Status(503, backend.EndsWith("page") ? new string('x', 2 << 20) : ""));
        using var launch = device.Launch();

        launch.Click(Words.Retry);
        // Retry on the screen could still belong to the first dialog, so the second bootstrap
        // request must have been counted too.
        launch.WaitUntil(() => device.Sandbox.Server.Count("v1/bootstrap") == 2 && launch.Sees(Words.Retry), "the second refusal");
        launch.WaitUntil(() => launch.CountLines(cause) == 2, "the cause of each in the console");
        // Fails if a hot update stage was entered, and equally if the planted reason managed to
        // begin a line of its own.
        Assert.DoesNotContain(launch.Console, line => line.StartsWith("info  [Quillmere] stage=hotupdate", StringComparison.Ordinal));

        Assert.Equal(0, launch.CountLines("[SampleGame]"));
        Assert.Empty(device.Sandbox.RequestedFiles);
    }

    [Fact]
    public void A_release_check_that_names_no_manifest_digest_runs_none_of_the_code_it_points_to()
    {
        using var device = new Device(new ReleaseOptions { Module = TestModules.Ready });
        var server = device.Sandbox.Server;
        // The altered assembly and manifest agree with each other, so comparing them finds nothing
        // wrong. The manifest digest in the bootstrap answer would expose the swap, and the next
        // lines remove it.
        SwapTheCodeAndTheManifestThatListsIt(device.Sandbox);
        var answer = JsonNode.Parse(File.ReadAllText(server.FileOf(ReleasePaths.Bootstrap)))!;
        answer["runtimeContent"]!.AsObject().Remove("manifestSha256");
        server.Inject(ReleasePaths.Bootstrap, Faults.Status(200, answer.ToJsonString()));
        using var launch = device.Launch();

        launch.PlayUntil(() => launch.CountLines("no trusted digest for the runtime manifest") == 1, "the cause in the console");
        launch.WaitUntil(() => launch.CountLines("runtime_content_entry_invalid") > 0, "the refusal");

        // The swapped manifest names ThrowingEntry, whose failure is logged with the second text,
        // so both counts must be zero to show that neither entry ran.
        Assert.Equal(0, launch.CountLines("[TestModule]") + launch.CountLines("The test module's entry failed"));
        Assert.Empty(device.Sandbox.RequestedFiles);
    }

    [Fact]
    public void An_in_app_update_restarts_on_the_new_version()
    {
        using var device = new Device();
        device.Sandbox.Play(Scenario.AppUpdate);
        using var launch = device.Launch();

        launch.PlayUntil(Words.DownloadUpdate);
        launch.Click(Words.DownloadUpdate);
        launch.PlayToHome();
        launch.Close();

        Assert.Equal(2, launch.CountLines("[AppEntryBoot] Initialising."));
        // Counts distinct queries, not requests: a restarted process that asked with the same
        // query as before would give 1.
        Assert.Equal(2, device.Sandbox.Server.RequestsFor("v1/servers").Select(request => request.Query).Distinct().Count());
    }

    [Fact]
    public void A_tester_picks_the_server_but_not_one_in_maintenance()
    {
        using var device = new Device();
        device.Sandbox.Play(Scenario.QaPicker);
        using var launch = device.Launch();

        launch.PlayUntil("选择 QA 服务器");
        launch.Click("Sandbox nightly（维护中）");
        launch.Click("Sandbox staging");
        launch.PlayToHome();

        Assert.Equal(1, launch.CountLines("Access selected server: staging"));
        Assert.StartsWith("localhost:", device.Sandbox.Server.RequestsFor("v1/bootstrap").Single().Headers["Host"]);
    }

    [Fact]
    public void An_unreadable_answer_gets_a_dialog_and_its_cause_is_in_the_console()
    {
        using var device = new Device();
        device.Sandbox.Server.Inject("v1/bootstrap", Faults.Status(200, "<html>"));

        AssertEndsInDialog(device, "bootstrap_response_invalid");
    }

    [Fact]
    public void A_bad_bootstrap_configuration_gets_a_dialog_and_its_cause_is_in_the_console()
    {
        using var device = new Device();
        // Both usings end with this statement, and closing the archive is what writes the
        // shortened entry back, so the package is complete before it is launched.
        using (var package = ZipFile.Open(device.Sandbox.PackagePath, ZipArchiveMode.Update))
        using (var configuration = package.Entries.Single(entry => entry.Name == "runtime-hotupdate-manifest-config.json").Open())
            configuration.SetLength(20);

        AssertEndsInDialog(device, "manifest config is invalid");
    }

    /// <summary>
    /// Plays until Exit is offered, then requires the cause in the console and its absence from the
    /// screen.
    /// </summary>
    private static void AssertEndsInDialog(Device device, string cause)
    {
        using var launch = device.Launch();

        launch.PlayUntil(Words.Exit);

        Assert.NotEqual(0, launch.CountLines(cause));
        Assert.False(launch.SeesPartOfAText(cause));
    }

    // What whoever serves the content can do unseen: a changed assembly, listed with its own size and digest by a changed manifest.
    private static void SwapTheCodeAndTheManifestThatListsIt(TestSandbox sandbox)
    {
        var manifestFile = sandbox.Server.FileOf(sandbox.Release.Files.Single(file => file.Id == "manifest").Path);
        var manifest = JsonNode.Parse(File.ReadAllText(manifestFile))!;
        manifest["entryType"] = "Quillmere.TestModule.ThrowingEntry";
        var code = sandbox.Release.Files.Single(file => file.Type == ManifestFileTypes.Assembly && file.Path.Contains("TestModule"));
        var entry = manifest["files"]!.AsArray().Single(file => $"{file!["id"]}" == code.Id)!;
        var assemblyFile = sandbox.Server.FileOf(code.Path);
        // One extra byte changes both size and digest, which are then recomputed from the new
        // bytes so that the manifest matches the file.
        byte[] changed = [.. File.ReadAllBytes(assemblyFile), 0];
        File.WriteAllBytes(assemblyFile, changed);
        (entry["sizeBytes"], entry["sha256"]) = (changed.Length, HashUtility.ComputeSha256(changed));
        File.WriteAllText(manifestFile, manifest.ToJsonString());
    }

    /// <summary>
    /// Keeps the other fields of the published answer, and serialises it again, which escapes
    /// control characters in the reason so that the body stays valid JSON.
    /// </summary>
    private static string Blocked(TestSandbox sandbox, string reasonCode)
    {
        var answer = JsonNode.Parse(File.ReadAllText(sandbox.Server.FileOf(ReleasePaths.Bootstrap)))!;
        (answer["updateAction"], answer["reasonCode"]) = ("blocked", reasonCode);
        return answer.ToJsonString();
    }
}
