/*
 * Checks how ManifestHotUpdateRuntimeLoader fails when the release, the server's answers or the
 * course of the boot are disturbed. Each test builds a LoaderRig and brings in the fault through a
 * server interceptor, an edited manifest, a loader argument or a rig callback. It then loads and
 * compares the exception. Many also check how far the load got, by the rig's events, the requests
 * made, the assemblies loaded and whether the process state now demands a new process.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Sandbox.Publishing;
using Quillmere.Sandbox.Serving;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public class RuntimeLoaderFailureTests
{
    private const string Preflight = "HotUpdate manifest preflight failed: ";

    /// <summary>
    /// Looked up by name, because attribute arguments must be constants and cannot hold an
    /// interceptor.
    /// </summary>
    private static readonly Dictionary<string, Interceptor> BadAnswers = new()
    {
        ["wrong bytes"] = Faults.WrongBytes(),
        ["short body"] = Faults.ShortBody(),
        ["reset"] = Faults.Reset(),
        ["server error"] = Faults.Status(503),
        ["not found"] = Faults.Status(404),
    };

    /// <summary>
    /// Applied while the release is published, so the digest covers the flawed manifest. It is
    /// accepted as genuine, and the flaw shows later, when the release is to be entered.
    /// </summary>
    private static readonly Dictionary<string, Action<HotUpdateManifest>> Flaws = new()
    {
        ["optional assembly"] = manifest => manifest.RequiredFiles().Single(file => file.type == "assembly").required = false,
        ["other assembly"] = manifest => manifest.entryAssembly = "Other.dll",
        ["other method"] = manifest => manifest.entryMethod = "Run",
    };

    /// <summary>
    /// With preparation, a server error or a reset is tried three times, as it may pass, while
    /// wrong or short content fails after one request. Without preparation the loader asks once.
    /// </summary>
    [Theory]
    [InlineData("wrong bytes", false, 1, "SHA256 mismatch for assembly.Quillmere.TestModule.dll. expected=")]
    [InlineData("short body", false, 1, "Size mismatch for assembly.Quillmere.TestModule.dll. expected=")]
    [InlineData("not found", false, 1, "404")]
    [InlineData("wrong bytes", true, 1, "verified bytes have invalid sha256")]
    [InlineData("short body", true, 1, "verified bytes have invalid size")]
    [InlineData("server error", true, 3, "503")]
    [InlineData("reset", true, 3, "Quillmere.TestModule.dll.bytes")]
    public void A_bad_download_is_neither_loaded_nor_cached(string answer, bool prepared, int requests, string message)
    {
        using var rig = new LoaderRig();
        if (prepared) rig.UsePreparation();
        // Just the assembly's path is disturbed, so the manifest and the other files still load
        // and the failure belongs to the assembly.
        rig.Sandbox.Server.Inject(rig.AssemblyFile.Path, BadAnswers[answer]);

        Assert.Contains(message, Assert.ThrowsAny<Exception>(() => rig.Load()).Message);

        Assert.Equal(requests, rig.Sandbox.Server.Count(rig.AssemblyFile.Path));
        Assert.Empty(rig.LoadedCode);
        Assert.False(File.Exists(rig.CachedAssemblyPath));
        // Preparation finds the fault while the process can still try again; the loader alone has loaded the metadata by then.
        Assert.Equal(!prepared, rig.State.RequiresNewProcess);
    }

    [Fact]
    public void A_stalled_download_fails_in_the_end()
    {
        using var rig = new LoaderRig();
        rig.Sandbox.Server.Inject(rig.AssemblyFile.Path, Faults.Stall());
        var load = rig.Start();

        // The request must have reached the server before time is sped up to one second per frame.
        // Otherwise the load might fail before it had met the stalled answer.
        rig.Engine.RunUntil(() => rig.Sandbox.Server.Count(rig.AssemblyFile.Path) > 0);
        rig.Engine.RunUntil(() => load.IsCompleted, perFrame: TimeSpan.FromSeconds(1));

        Assert.True(load.IsFaulted);
        Assert.Empty(rig.LoadedCode);
        Assert.False(File.Exists(rig.CachedAssemblyPath));
    }

    /// <summary>
    /// A null digest stands for the right one, so the replaced document in the first row fails the
    /// comparison. An empty digest skips that comparison and lets a bad document get as far as the
    /// parser or the preflight.
    /// </summary>
    [Theory]
    [InlineData("{}", null, "cdn", "HotUpdate runtime manifest changed after it was selected for this boot. manifest=http://")]
    [InlineData(null, "abc", "cdn", "HotUpdate runtime manifest trust tuple has an invalid runtimeManifestSha256.")]
    [InlineData("null", "", "cdn", "HotUpdate manifest could not be parsed: http://")]
    [InlineData(null, null, "CDN", "HotUpdate runtime manifest does not match the Bootstrap runtime content selection.")]
    [InlineData("""{"files":[{"url":"../a"}]}""", "", "", Preflight + "domain-free runtime root binding failed: domain_free")]
    [InlineData("""{"isLastKnownGoodLocalCache":true}""", "", "", Preflight + "last-known-good local cache manifest must be loaded from")]
    public void An_untrusted_manifest_never_reaches_the_boot(string? document, string? sha256, string dataMode, string message)
    {
        using var rig = new LoaderRig();
        if (document is not null) rig.Sandbox.Server.Put(rig.Sandbox.Release.ManifestUrl, document);

        Assert.StartsWith(message, rig.FailureOf(rig.CreateLoader(sha256: sha256, dataMode: dataMode)), StringComparison.Ordinal);

        Assert.Empty(rig.Events);
        // The manifest is the single request in each row, even where the digest given is
        // malformed.
        Assert.Single(rig.Sandbox.Server.Requests);
    }

    [Fact]
    public void A_host_off_the_allow_list_is_never_asked()
    {
        using var rig = new LoaderRig();
        using var stranger = new TestServer();
        rig.UsePreparation();
        // Publishes again after the rig has launched. CreateLoader reads the release when it is
        // called, so it gets the new manifest's digest, and the load fails on the host rather than
        // on a mismatch.
        rig.Sandbox.Publish(release => release with
        {
            EditManifest = manifest => (manifest.cdnBaseUrl, manifest.allowedDomains) = (stranger.Origin, ["cdn.example"]),
        });

        Assert.StartsWith(Preflight + "file URL host is not declared", rig.FailureOf(), StringComparison.Ordinal);

        Assert.Empty(stranger.Requests);
        // The preflight fails before any code or metadata is loaded, so the same process may try
        // again.
        Assert.False(rig.State.RequiresNewProcess);
    }

    [Theory]
    [InlineData("optional assembly", "HotUpdate manifest has no required assembly file.")]
    [InlineData("other assembly", "HotUpdate entry assembly was not loaded from the required compatibility set: Other.dll")]
    [InlineData("other method", "HotUpdate entry has no Run(IHotUpdateContext): Quillmere.TestModule.ReadyEntry")]
    public void A_release_that_cannot_be_entered_says_why(string flaw, string message)
    {
        using var rig = new LoaderRig(release => release with { EditManifest = Flaws[flaw] });

        Assert.Equal(message, rig.FailureOf());
        // The manifest was accepted and the side effect announced, but the announcement of the
        // entry is missing in all three cases.
        Assert.Equal(["manifest", "side effect"], rig.Events);
    }

    [Theory]
    [InlineData("Quillmere.TestModule.Missing")]
    [InlineData("*Quillmere.TestModule.ReadyEntry")]
    public void An_entry_type_that_is_not_there_fails_as_a_missing_type(string entryType)
    {
        // The name goes through unchanged, so the message below quotes it as the manifest has it,
        // asterisk included.
        using var rig = new LoaderRig(release => release with { EditManifest = manifest => manifest.entryType = entryType });

        var failure = Assert.Throws<TypeLoadException>(() => rig.Load());

        Assert.StartsWith($"Could not load type '{entryType}' from assembly 'Quillmere.TestModule, ", failure.Message);
    }

    [Fact]
    public void Metadata_that_the_runtime_refuses_fails_the_load()
    {
        // Three bytes that are no assembly are published as one, then relabelled as metadata in
        // the manifest. Size and digest still match, so the runtime is the first to refuse them.
        using var rig = new LoaderRig(release => release with
        {
            Module = release.Module with { Assemblies = [new ModuleAssembly("Junk.dll", [1, 2, 3])] },
            EditManifest = manifest => manifest.RequiredFiles().Single(file => file.type == "assembly").type = "Metadata",
        });

        Assert.Equal("Failed to load supplementary metadata assembly.Junk.dll: NotAnAssembly", rig.FailureOf());
    }

    [Fact]
    public void A_failure_of_the_entry_arrives_as_itself()
    {
        using var rig = new LoaderRig(release => release with { Module = TestModules.Throwing });

        // The exact type is required, so a reflection wrapper such as TargetInvocationException
        // would fail here. The stack trace must still lead into the module's own method.
        var failure = Assert.Throws<InvalidOperationException>(() => rig.Load());

        Assert.Equal("The test module's entry failed.", failure.Message);
        Assert.Contains("ThrowingEntry.Main", failure.StackTrace);
    }

    [Fact]
    public void A_failed_attempt_may_be_followed_by_a_new_loader_but_not_by_the_same_one()
    {
        using var rig = new LoaderRig();
        // The malformed digest makes the attempt fail before anything is loaded, so the process
        // stays usable for the next loader.
        var first = rig.CreateLoader(sha256: "abc");
        rig.FailureOf(first);
        rig.FailureOf(rig.CreateLoader(sha256: "abc"));

        // The used loader asks for a restart instead of repeating its first error.
        Assert.Equal("runtime_loader_reentry", rig.RestartSourceOf(first));
    }

    /// <summary>
    /// The count is what has been loaded when the stage is reported: nothing at the two load
    /// stages, and the module's assembly once it is ready. The entry must be missing in each row.
    /// </summary>
    [Theory]
    [InlineData("hotupdate.metadata.load", 0)]
    [InlineData("hotupdate.assembly.load", 0)]
    [InlineData("hotupdate.assembly.ready", 1)]
    public void Nothing_more_is_loaded_or_entered_once_cancelled_or_told_to_restart(string stageCode, int loadedAssemblies)
    {
        using var rig = new LoaderRig();
        using var cancellation = new CancellationTokenSource();
        // Replaces the previous callback, so the cancelling one is gone when the restart is
        // tested.
        void AtStage(Action act) => rig.OnReport = report => (report.StageCode == stageCode ? act : null)?.Invoke();

        AtStage(cancellation.Cancel);
        Assert.ThrowsAny<OperationCanceledException>(() => rig.Load(rig.CreateLoader(cancellationToken: cancellation.Token)));
        Assert.Equal((loadedAssemblies, false), (rig.LoadedCode.Count(), rig.Events.Contains("entry")));

        // Gives the second half a new engine, process state and event list, so its counts do not
        // include the first load.
        rig.Relaunch();
        AtStage(() => rig.State.RequestRestart(StartupRestartReason.SessionInvalidated, "elsewhere"));
        Assert.Equal("elsewhere", rig.RestartSourceOf());
        Assert.Equal((loadedAssemblies, false), (rig.LoadedCode.Count(), rig.Events.Contains("entry")));
    }

    [Fact]
    public void A_restart_request_ends_the_retries()
    {
        using var rig = new LoaderRig();
        rig.UsePreparation();
        // Without this registration there would be no prompt, and OnRetryPrompt would not run.
        rig.Services.Register<IStartupRetryService>(rig);
        rig.Sandbox.Server.Inject(rig.AssemblyFile.Path, Faults.Status(404));
        // The 404 persists and the rig grants each retry at once, so the restart request is what
        // ends the loop, after a single prompt.
        rig.OnRetryPrompt = () => rig.State.RequestRestart(StartupRestartReason.SessionInvalidated, "elsewhere");

        Assert.Equal("elsewhere", rig.RestartSourceOf());
        Assert.Equal(["manifest", "retry startup_download_failed"], rig.Events);
    }
}
