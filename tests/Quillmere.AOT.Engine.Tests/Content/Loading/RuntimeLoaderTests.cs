/*
 * Runs the runtime loader against a release published on a sandbox server and checks what the rig
 * recorded. The records are the events in order, the types of file requested, the code loaded and
 * the progress reports. Each test builds its own LoaderRig and puts release edits, services and
 * injected faults in place before Load, since the loader meets them during that call. Tests with
 * two launches call Relaunch between the loads. Those that load again without it check what the
 * same process may still do once code is loaded.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Resource;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

public class RuntimeLoaderTests
{
    /// <summary>
    /// The order is exact. Tests splice it: "manifest" followed by FullLoad[1..] leaves room for
    /// retries after the manifest is loaded and before any code runs. A load that reuses code, or
    /// enters local code, has no "side effect" event.
    /// </summary>
    private static readonly string[] FullLoad = ["manifest", "side effect", "entry", LoaderRig.Entered];

    [Fact]
    public void A_published_release_is_proven_loaded_and_entered()
    {
        using var rig = new LoaderRig();

        rig.Load();

        Assert.Equal(FullLoad, rig.Events);
        Assert.Equal(["Quillmere.TestModule"], rig.LoadedCode);
        Assert.Equal(["runtime_manifest", "metadata", "assembly"], rig.RequestedTypes);
        // Progress is -1 where a step reports no fraction, as for the manifest steps and the
        // entry. It is 0 while the only file of a phase is under way and 1 once the phase is
        // ready. The whole sequence is compared, so adding, moving or rewording a report breaks
        // this test.
        Assert.Equal(
            [
                ("hotupdate.manifest", "Loading update manifest", -1f),
                ("hotupdate.manifest.hash", "Verifying update manifest", -1),
                ("hotupdate.manifest.parse", "Reading update manifest", -1),
                ("hotupdate.manifest.preflight", "Checking update manifest", -1),
                ("hotupdate.manifest.ready", "Update manifest ready", 1),
                ("hotupdate.metadata", "Loading metadata (1/1)", 0),
                ("hotupdate.metadata.bytes", "Loading metadata bytes (downloading 1/1)", 0),
                ("hotupdate.metadata.hash", "Verified metadata 1/1", 0),
                ("hotupdate.metadata.load", "Loading metadata into runtime (1/1)", 0),
                ("hotupdate.metadata.ready", "Metadata ready", 1),
                ("hotupdate.assembly", "Loading game code", 0),
                ("hotupdate.assembly.bytes", "Loading game code bytes (downloading 1/1)", 0),
                ("hotupdate.assembly.hash", "Verified game code 1/1", 0),
                ("hotupdate.assembly.load", "Loading game assembly (1/1)", 0),
                ("hotupdate.assembly.ready", "Game code ready", 1),
                ("hotupdate.entry", "Starting game", -1),
            ],
            rig.Reports.Select(report => (report.StageCode, report.Message, report.Progress01)));
    }

    [Fact]
    public void A_module_computes_the_set_and_reads_its_files_with_the_public_contracts_and_a_loader_of_its_own()
    {
        using var rig = new LoaderRig(release => release with { Module = TestModules.Contracts });
        rig.Services.Register<IByteLoader>(rig.Bytes);

        rig.Load();
        // The module's line may come after Load has returned, so the engine is run until it
        // appears. Without the wait, Events[^1] could still be the entry event.
        rig.Engine.RunUntil(() => rig.Events.Any(line => line.StartsWith("[TestModule] Set ", StringComparison.Ordinal)));

        var manifest = rig.LoadedManifest!;
        var code = rig.AssemblyFile;
        // The fingerprint, file count and size are worked out here from the manifest that the
        // loader kept, so the line matches only if the module arrives at the same values through
        // its own use of the contracts.
        Assert.Equal(
            $"[TestModule] Set {RuntimeManifestCompatibleSet.ComputeFingerprint(manifest)} of {manifest.RequiredFiles().Count()} required "
            + $"files; read {code.SizeBytes} bytes of {rig.Sandbox.Server.Url(code.Path)}, one less refused: True; kept for the next boot: True.",
            rig.Events[^1]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void The_manifest_carries_the_digest_of_its_bytes_whatever_was_expected(string? expected)
    {
        using var rig = new LoaderRig();

        rig.Load(rig.CreateLoader(sha256: expected));

        // The digest is recorded even when the loader was given null to expect. The comparison is
        // ordinal and the recorded form is lower case, hence the folding of the release's own
        // digest.
        Assert.Equal(rig.Sandbox.Release.ManifestFile.Sha256.ToLowerInvariant(), rig.LoadedManifest?.runtimeManifestSha256);
    }

    [Fact]
    public void Prepared_files_are_fetched_once_and_the_next_launch_fetches_none()
    {
        using var rig = new LoaderRig();
        rig.UsePreparation();
        rig.Load();
        // Preparation and the loader both need this file, and one request has to serve them both.
        Assert.Equal(1, rig.Sandbox.Server.Count(rig.AssemblyFile.Path));

        rig.Relaunch();
        rig.UsePreparation();
        rig.Load();

        // A single FullLoad after two loads shows that Relaunch starts the records afresh. The
        // requests below therefore belong to the second launch alone, which asks the server only
        // for the manifest and takes the rest from what the first one kept.
        Assert.Equal(FullLoad, rig.Events);
        Assert.Equal(["runtime_manifest"], rig.RequestedTypes);
    }

    [Fact]
    public void With_the_real_resource_layer_the_home_set_arrives_before_the_entry_despite_a_bad_bundle() => ChildProcess.Run(() =>
    {
        using var rig = new LoaderRig(release => release with { Pack = null });
        var story = rig.Sandbox.Release.Files.Single(file => file.Id == "bundle.story");
        rig.UseResourceLayer();
        rig.Services.Register<IStartupRetryService>(rig);
        // Only the first answer for this bundle is wrong. It fails the startup download, the rig
        // is asked for a retry, and the next attempt gets the right bytes, which gives the one
        // retry event expected below.
        rig.Sandbox.Server.Inject(story.Path, Faults.WrongBytes(), times: 1);

        rig.Load();

        Assert.Equal(["manifest", "retry startup_download_failed", .. FullLoad[1..]], rig.Events);
        Assert.True(rig.Services.Get<AssetDeliveryRequiredDownloadResult>().CanEnterCurrentSession);
        Assert.Single(rig.RequestedTypes, ManifestFileTypes.Catalog);
        // The story bundle is requested again after its bad answer, so repeats are dropped.
        // Sorting keeps the check independent of the order of downloads.
        Assert.Equal(
            ["bundle.home-scene", "bundle.story"],
            rig.Sandbox.RequestedFiles.Where(file => file.Type == ManifestFileTypes.Bundle).Select(file => file.Id).Distinct().Order());
        Assert.Equal(1, rig.Reports.Last(report => report.StageCode == "startup.download.progress").Progress01);
        Assert.DoesNotContain(rig.Reports, report => report.StageCode == "addressables.download.progress");

        // Clearing the records makes the empty request list below speak only for this asset load,
        // which has to be met by what startup already fetched.
        rig.ForgetHistory();
        var notes = rig.Engine.Engine.Assets.Load<TextAsset>("text/release-notes");
        rig.Engine.RunUntil(() => notes.IsDone);
        Assert.StartsWith("Release 1", notes.Result?.Text);
        Assert.Empty(rig.RequestedTypes);
    });

    [Fact]
    public void Packed_files_cause_no_request()
    {
        // The predicate accepts every file, so each one is packed and only the manifest has to
        // come from the server.
        using var rig = new LoaderRig(release => release with { Pack = _ => true });
        rig.UsePreparation();

        rig.Load();

        Assert.Equal(FullLoad, rig.Events);
        Assert.Equal(["runtime_manifest"], rig.RequestedTypes);
    }

    [Fact]
    public void A_damaged_cache_file_heals()
    {
        using var rig = new LoaderRig();
        rig.Load();
        // The zeros have exactly the length the manifest states, so a check of the size alone
        // would accept the file. Only its hash gives it away.
        File.WriteAllBytes(rig.CachedAssemblyPath, new byte[rig.AssemblyFile.SizeBytes]);

        rig.Relaunch();
        rig.Load();

        Assert.Equal(FullLoad, rig.Events);
        // The metadata is not requested again because its cached copy is still sound. Healing
        // replaces just the damaged file.
        Assert.Equal(["runtime_manifest", "assembly"], rig.RequestedTypes);
        Assert.Equal(rig.AssemblyFile.Sha256, HashUtility.ComputeSha256(File.ReadAllBytes(rig.CachedAssemblyPath)));
    }

    [Fact]
    public void A_last_known_good_copy_loads_with_the_server_gone()
    {
        using var rig = new LoaderRig();
        var release = rig.Sandbox.Release;
        var slots = new LastKnownGoodFileSetCache();
        // The copy has to be complete before the server is disposed, because making it reads the
        // release's files. The loader then gets the copy's local path and hash in place of the
        // server's.
        var copy = rig.Engine.Await(slots.MaterializeAsync(release.ReadManifest(), release.ManifestUrl, rig.Bytes));
        rig.Sandbox.Server.Dispose();

        rig.Load(rig.CreateLoader(copy.ManifestPath, copy.RuntimeManifestHash));

        Assert.Equal(FullLoad, rig.Events);
    }

    [Fact]
    public void Animation_assemblies_load_first_and_the_entry_assembly_last()
    {
        // This order is wrong for the loader on purpose: Dotween stands before the animation
        // assembly it has to follow, and Zeta before Alpha. The expected order is the animation
        // assemblies, then the others by name, then the entry assembly.
        string[] others = ["Zeta", "Quillmere.Animation.Dotween", "Alpha", "Quillmere.Animation"];
        var libraries = others.Select(name => new ModuleAssembly($"{name}.dll", TinyAssembly.Build(name)));
        using var rig = new LoaderRig(release => release with
        {
            Module = release.Module with { Assemblies = [.. libraries, .. release.Module.Assemblies] },
            EditManifest = manifest => manifest.files!.Reverse(),
        });

        rig.Load();

        Assert.Equal(["Quillmere.Animation", "Quillmere.Animation.Dotween", "Alpha", "Zeta", "Quillmere.TestModule"], rig.LoadedCode);
        Assert.Equal(FullLoad, rig.Events);
    }

    [Fact]
    public void Preparation_is_repeated_for_as_long_as_the_player_retries()
    {
        using var rig = new LoaderRig();
        rig.UsePreparation();
        rig.Services.Register<IStartupRetryService>(rig);
        // Four wrong answers cost four retries and the fifth attempt succeeds, so the events are
        // one manifest, four retries and the three remaining steps, eight in all.
        rig.Sandbox.Server.Inject(rig.AssemblyFile.Path, Faults.WrongBytes(), times: 4);

        rig.Load();

        Assert.Equal(["manifest", .. Enumerable.Repeat("retry startup_download_failed", 4), .. FullLoad[1..]], rig.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_session_reset_enters_the_loaded_code_again_and_prepares_only_if_the_catalogs_are_missing(bool catalogsAreReady)
    {
        using var rig = new LoaderRig();
        rig.Load();
        rig.ForgetHistory();
        rig.UsePreparation();
        // Readiness is static state that outlives the rig. The finally block resets it even if the
        // load throws, or later tests in this process would find the catalogs ready.
        if (catalogsAreReady) AssetDeliveryCatalogReadiness.MarkReady("test");

        try
        {
            rig.Load(rig.CreateLoader(reuse: true));
        }
        finally
        {
            AssetDeliveryCatalogReadiness.Reset();
        }

        // With reuse the code is entered but not loaded again, so "side effect" is missing. The
        // prepared selection is registered only when preparation ran, which is how the next check
        // tells the two cases apart.
        Assert.Equal(["manifest", "entry", LoaderRig.Entered], rig.Events);
        Assert.Equal(!catalogsAreReady, rig.Services.TryGet<StartupPreparedContentSelection>(out _));
        Assert.DoesNotContain(rig.Reports, report => report.StageCode is "hotupdate.metadata" or "hotupdate.assembly");
    }

    /// <summary>
    /// The two kinds of loader notice the changed release at different points, and the source of
    /// the restart request names the point. Both need a first load in this process, followed by a
    /// new version on the server.
    /// </summary>
    [Theory]
    [InlineData(false, "runtime_loader_entry")]
    [InlineData(true, "content_selection")]
    public void Another_release_needs_another_process(bool reuse, string source)
    {
        using var rig = new LoaderRig();
        rig.Load();
        rig.Sandbox.Publish(release => release with { Version = 2 });

        Assert.Equal(source, rig.RestartSourceOf(rig.CreateLoader(reuse: reuse)));
    }

    [Fact]
    public void Editor_mode_proves_the_files_but_enters_code_that_is_already_there()
    {
        // The manifest's entry is pointed at a method in this test assembly, which is already
        // loaded. Entering it proves that the entry is found without loading the downloaded
        // module.
        using var rig = new LoaderRig(release => release with
        {
            EditManifest = manifest => (manifest.entryAssembly, manifest.entryType, manifest.entryMethod) =
                (GetType().Assembly.ManifestModule.Name, typeof(LocalEntry).FullName, nameof(LocalEntry.Enter)),
        });

        rig.Load(rig.CreateLoader(editor: true));

        Assert.Equal(["manifest", "entry", "local entry with sandbox-1"], rig.Events);
        // The module was still fetched and cached, though none of its code was loaded. That is
        // also why no new process is required afterwards.
        Assert.True(File.Exists(rig.CachedAssemblyPath));
        Assert.Empty(rig.LoadedCode);
        Assert.False(rig.State.RequiresNewProcess);
    }
}
