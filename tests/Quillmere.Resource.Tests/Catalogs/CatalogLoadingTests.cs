/*
 * Runs the catalog loader on a published sandbox release and checks which bytes it accepts and
 * which locators remain. A first load verifies each catalog against the manifest, registers it and
 * binds the process to that content; later update checks compare the server with what is loaded.
 * Binding and readiness are static and last as long as the process, so each case runs in a child
 * process. Cases with parameters receive them as string arguments.
 */
using System.Text;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Catalogs;

public class CatalogLoadingTests
{
    private const string Refused = "Addressables catalog preflight failed: ";

    /// <summary>
    /// A well-formed catalog that knows only the key "other". It can be loaded, but its digest is
    /// not the one that the release's manifest declares.
    /// </summary>
    private static readonly byte[] OtherCatalog =
        new CatalogWriter().AddBundle("other", "other.bundle", BundleDigest.Of([1]), ["other"]).ToArray();

    [Fact]
    public void The_verified_bytes_are_loaded_once_and_supersede_other_catalogs() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        // Two catalogs are there beforehand. The load must drop the stale one but keep the locator
        // named DynamicResourceLocator.
        rig.Finish(rig.Assets.LoadCatalog("stale", OtherCatalog)).Release();
        rig.Finish(rig.Assets.LoadCatalog("DynamicResourceLocator", new CatalogWriter().ToArray())).Release();
        // The right bytes are served once and other bytes from then on, so a loader that fetched
        // again after verifying would end up with the wrong catalog.
        rig.Server.Inject(rig.CatalogUrl, Faults.Body(rig.BytesOf("catalog")), times: 1);
        rig.Server.Inject(rig.CatalogUrl, Faults.Body(OtherCatalog));

        rig.LoadCatalogs();
        // With readiness reset, the second load has to declare it again, though without another
        // download: the server sees a single request in all.
        AssetDeliveryCatalogReadiness.Reset();
        rig.LoadCatalogs();

        Assert.Equal($"?qm_catalog_sha256={rig.Published("catalog").Sha256}", rig.Server.Requests.Single().Query);
        Assert.Equal(["DynamicResourceLocator", rig.CatalogUrl], rig.Assets.Locators.Select(locator => locator.Id));
        Assert.True(rig.Loader.HasLoadedRemoteCatalogs);
        Assert.Equal("runtime-manifest-catalog", AssetDeliveryCatalogReadiness.Reason);
        Assert.False(Directory.Exists(rig.VerifiedCatalogs));
        Assert.Equal(1, rig.Assets.LiveHandleCount); // the initialisation's
        Assert.Equal((true, false), (Knows(rig, "scene/home"), Knows(rig, "other")));

        // The process is bound to version 1 by now, so a manifest for other content can only be
        // met with a restart.
        var newer = rig.Sandbox.Publish(options => options with { Version = 2 }).ReadManifest();
        var restart = Assert.Throws<StartupProcessRestartRequiredException>(() => rig.Test.Await(rig.Loader.LoadCatalogsAsync(newer)));
        Assert.Equal(StartupRestartReason.ContentSelectionChanged, restart.Reason);
    });

    [Fact]
    public void One_bad_catalog_leaves_the_process_free_for_other_content() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        // The entry is copied, so that renaming it leaves the real catalog's entry alone. The
        // manifest then lists a good catalog first and this one after it.
        var second = HotUpdateManifestJson.Copy(rig.Manifest).ListedFiles().Single(file => file.id == "catalog");
        (second.id, second.url) = ("second", "second.json");
        rig.Manifest.files!.Add(second);
        string RefusalOf(byte[] served)
        {
            rig.Server.Put("resources/second.json", served);
            return rig.FailureOf(rig.Loader.LoadCatalogsAsync(rig.Manifest)).Message;
        }

        // Each body passes the checks before the one it is meant for: the zeros have the declared
        // length, so they get past the size check and fail by their digest.
        var (good, zeros, unfinished) = (rig.BytesOf("catalog"), new byte[second.sizeBytes], """{"root":"[BuildTarget]"}"""u8.ToArray());
        Assert.Equal($"{Refused}catalog bytes are empty: second", RefusalOf([]));
        Assert.Equal($"{Refused}catalog size mismatch: second expected={good.Length} actual={good.Length - 1}", RefusalOf(good[1..]));
        Assert.Equal(
            $"{Refused}catalog sha256 mismatch: second expected={second.sha256} actual={HashUtility.ComputeSha256(zeros)}",
            RefusalOf(zeros));
        (second.sizeBytes, second.sha256) = (unfinished.Length, HashUtility.ComputeSha256(unfinished));
        // The entry now declares this document's own size and digest, which leaves only the check
        // of its text to refuse it.
        Assert.Equal($"{Refused}catalog bytes contains unresolved profile variable '[BuildTarget]': second", RefusalOf(unfinished));

        // The first catalog was good each time, yet nothing was registered or bound, so all
        // catalogs must pass before any takes effect. The untouched manifest then still loads.
        Assert.False(StartupProcessState.Shared.HasBoundContent || rig.Loader.HasLoadedRemoteCatalogs);
        Assert.Empty(rig.Assets.Locators);
        rig.Test.Await(rig.Loader.LoadCatalogsAsync(rig.Sandbox.Release.ReadManifest()));
    });

    [Fact]
    public void A_genuine_but_unreadable_catalog_fails_by_its_url() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        rig.Replace("catalog", "{}"u8.ToArray());

        var failure = rig.FailureOf(rig.Loader.LoadCatalogsAsync(rig.Manifest));

        // The message lacks the preflight prefix: the bytes passed verification, and the failure
        // came only when they were read as a catalog.
        Assert.Equal($"Addressables remote catalog load failed: {rig.CatalogUrl}", failure.Message);
        Assert.IsType<InvalidDataException>(failure.InnerException);
        // The one live handle is the initialisation's, so the failed load has returned its own.
        Assert.Equal((false, 1), (AssetDeliveryCatalogReadiness.IsReady, rig.Assets.LiveHandleCount));
    });

    [Fact]
    public void Only_the_editor_simulation_may_have_no_catalog() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        var (empty, simulation) = (new HotUpdateManifest(), HotUpdateManifest.EditorSimulation());
        const string NoEntry = "runtime manifest has no required Addressables catalog entry.";

        Assert.Equal(Refused + NoEntry, rig.FailureOf(rig.Loader.LoadCatalogsAsync(empty)).Message);
        Assert.Equal($"Addressables catalog update check failed: {NoEntry}", rig.FailureOf(rig.Loader.UpdateCatalogsAsync(empty)).Message);

        rig.Test.Await(rig.Loader.LoadCatalogsAsync(simulation));
        Assert.Empty(rig.Test.Await(rig.Loader.UpdateCatalogsAsync(simulation)));
        // The simulation becomes ready without binding the process to any content.
        Assert.Equal(("editor-simulation", false), (AssetDeliveryCatalogReadiness.Reason, StartupProcessState.Shared.HasBoundContent));
    });

    [Fact]
    public void A_packed_catalog_with_its_hash_file_is_copied_to_the_data_folder() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig(new ReleaseOptions { Pack = _ => true });

        rig.LoadCatalogs();

        // The copies lie in a folder named by the catalog's digest and share a base name, with the
        // hash file beside the catalog.
        var copy = Path.Combine(rig.VerifiedCatalogs, rig.Published("catalog").Sha256, "catalog");
        Assert.Equal(copy + ".json", rig.Assets.Locators.Single().Id);
        Assert.Equal(rig.BytesOf("catalog"), File.ReadAllBytes(copy + ".json"));
        Assert.Equal(rig.BytesOf("catalog-hash"), File.ReadAllBytes(copy + ".hash"));
        Assert.Empty(rig.Requested);
    });

    [Theory]
    [InlineData("")]
    [InlineData("https://[")]
    public void A_hash_file_without_an_absolute_url_is_refused_by_its_id(string url) => ChildProcess.Run(
        arguments =>
        {
            using var rig = new ReleaseRig(new ReleaseOptions { Pack = _ => true });
            // The release's own catalog stays valid, so the stray hash entry alone must stop the
            // load, before any content is bound.
            rig.Manifest.files!.Insert(0, new HotUpdateManifestFile { id = "stray-hash", type = "catalog_hash", url = arguments[0] });

            var failure = rig.FailureOf(rig.Loader.LoadCatalogsAsync(rig.Manifest));

            Assert.Equal($"{Refused}catalog hash URL must resolve to an absolute URL: stray-hash url={arguments[0]}", failure.Message);
            Assert.False(StartupProcessState.Shared.HasBoundContent);
        },
        url);

    /// <summary>
    /// The case names the file that is left out of the package. All files other than these two are
    /// left out as well.
    /// </summary>
    [Theory]
    [InlineData("catalog-hash")]
    [InlineData("catalog")]
    public void Unless_both_files_are_packed_the_catalog_goes_by_its_url(string notPacked) => ChildProcess.Run(
        arguments =>
        {
            using var rig = new ReleaseRig(new ReleaseOptions { Pack = file => file.Id.StartsWith("catalog") && file.Id != arguments[0] });
            rig.LoadCatalogs();

            Assert.Equal(rig.CatalogUrl, rig.Assets.Locators.Single().Id);
            // A packed catalog is read from the package even without its hash file, so nothing is
            // requested, although its locator carries the URL.
            Assert.Equal(arguments[0] == "catalog" ? ["catalog"] : [], rig.Requested);
            Assert.False(Directory.Exists(rig.VerifiedCatalogs));
        },
        notPacked);

    [Fact]
    public void An_update_is_held_to_the_manifest_like_a_first_load() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        rig.LoadCatalogs();
        Assert.Empty(rig.Test.Await(rig.Loader.UpdateCatalogsAsync(rig.Manifest)));

        // Both scene names have ten characters, so the altered catalog keeps its size and only the
        // digest can give it away.
        var renamed = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(rig.BytesOf("catalog")).Replace("scene/home", "scene/evil"));
        rig.Server.Put(rig.Published("catalog-hash").Path, CatalogWriter.HashFileOf(renamed));
        // The altered body is served once. The check on the next line must work from the hash file
        // alone, or it would use the body up before the update.
        rig.Server.Inject(rig.CatalogUrl, Faults.Body(renamed), times: 1);
        Assert.Equal([rig.CatalogUrl], rig.Test.Await(rig.Loader.CheckForCatalogUpdatesAsync(rig.Manifest)));

        var failure = rig.FailureOf(rig.Loader.UpdateCatalogsAsync(rig.Manifest));
        Assert.Equal("Addressables catalog update failed.", failure.Message);
        Assert.StartsWith($"{Refused}catalog sha256 mismatch", failure.InnerException!.Message);
        Assert.Equal(
            "[Quillmere.Addressables] Catalog catalog has changed, but the running manifest vouches for other bytes: "
            + "catalog updates arrive with a new runtime manifest.",
            Assert.Single(rig.Test.Entries, entry => entry.Level == LogLevel.Warning).Message);
        // A refused update leaves the running catalog in place.
        Assert.Equal((true, false), (Knows(rig, "scene/home"), Knows(rig, "scene/evil")));

        // The server is back to the declared bytes while the hash file still differs, so this
        // update goes through and reports the URL.
        Assert.Equal([rig.CatalogUrl], rig.Test.Await(rig.Loader.UpdateCatalogsAsync(rig.Manifest)));
        Assert.Equal(1, rig.Assets.LiveHandleCount);
    });

    [Fact]
    public void An_update_check_fails_on_a_server_error_or_a_catalog_that_the_manifest_does_not_declare() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        rig.LoadCatalogs();
        string RefusalOfCheck() => rig.FailureOf(rig.Loader.CheckForCatalogUpdatesAsync(rig.Manifest)).Message;

        // The error is served once, so the second check below gets past this catalog and reaches
        // the undeclared one.
        rig.Server.Inject(rig.Published("catalog-hash").Path, Faults.Status(500), times: 1);
        Assert.Equal("Addressables catalog update check failed.", RefusalOfCheck());

        // The hash file lies beside the catalog's URL and does not match it, so the check finds a
        // change in a catalog that the manifest does not list.
        rig.Server.Put("other.hash", "changed");
        rig.Finish(rig.Assets.LoadCatalog(rig.Server.Url("other.json"), OtherCatalog));
        Assert.EndsWith($"not declared by the Quillmere runtime manifest: {rig.Server.Url("other.json")}", RefusalOfCheck());
    });

    /// <summary>
    /// The handle of the lookup is released at once, so asking does not disturb the counts of live
    /// handles. A null or empty result means that the key is unknown.
    /// </summary>
    private static bool Knows(ReleaseRig rig, string key) =>
        rig.Test.Await(rig.Assets.Locate([key]).FinishAndReleaseAsync()).Result is [_, ..];
}
