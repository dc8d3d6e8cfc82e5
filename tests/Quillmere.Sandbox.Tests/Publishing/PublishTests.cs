/*
 * Checks published releases from the reader's side: the manifest, the files on disk and the
 * catalog must agree with one another. Most tests publish into a sandbox of their own with small
 * filler bundles, then resolve the manifest's entries back to files and compare sizes, digests or
 * content. The catalog test goes further and loads assets through a test engine, which has to be
 * run for a load to finish.
 */
using System.IO.Compression;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Framework.UI;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Sandbox.Tests.Publishing;

public sealed class PublishTests
{
    [Fact]
    public void Every_listed_file_lies_where_the_launcher_will_look_with_its_size_and_digest()
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 2, FillerBundleSize = 100 });
        var manifest = sandbox.Release.ReadManifest();

        Assert.All(manifest.ListedFiles(), file =>
        {
            // The URL is resolved with the runtime's own utility and then mapped back to a file,
            // so a wrong path fails here as well as wrong content.
            var bytes = File.ReadAllBytes(sandbox.Server.FileOf(RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file)!));
            Assert.Equal((file.sizeBytes, file.sha256), (bytes.Length, HashUtility.ComputeSha256(bytes)));
        });
        var catalog = manifest.ListedFiles().Single(RuntimeContentUrlResolver.IsCatalogJsonFile);
        // The digest is part of the URL, so a catalog with other content also gets another
        // address.
        Assert.EndsWith($".json?qm_catalog_sha256={catalog.sha256}", catalog.url);
    }

    [Fact]
    public void A_new_version_changes_only_the_files_that_state_it_and_keeps_the_old_ones()
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 2, FillerBundleSize = 100 });
        // The package is read before the second publish, to be compared with what lies at the same
        // path afterwards.
        var (first, package) = (sandbox.Release, File.ReadAllBytes(sandbox.PackagePath));

        var second = sandbox.Publish(options => options with { Version = 2 });

        // Files are matched by digest, not by path: what remains is content that the first release
        // did not have. The order of the list is checked too, and an unchanged filler bundle must
        // not appear in it.
        Assert.Equal(
            ["manifest", "catalog", "catalog-hash", "bundle.story", "config-manifest", "config.release.json"],
            second.Files.ExceptBy(first.Files.Select(file => file.Sha256), file => file.Sha256).Select(file => file.Id));
        Assert.Equal(package, File.ReadAllBytes(sandbox.PackagePath));
        Assert.All(first.Files, file => Assert.True(File.Exists(sandbox.Site.FileOf(file.Path))));
    }

    [Fact]
    public void Filler_is_required_for_home_and_does_not_compress_even_as_a_whole()
    {
        const int Size = 70_001;
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 3, FillerBundleSize = Size });
        var filler = sandbox.Release.ReadManifest().RequiredFiles().Where(file => file.id!.Contains("filler")).ToList();

        using var compressed = new MemoryStream();
        // All bundles go through one compressor, so content repeated between them would shrink the
        // result as well. Disposing the compressor writes its last block, which must happen before
        // the length is read.
        using (var compressor = new BrotliStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            filler.ForEach(file => compressor.Write(File.ReadAllBytes(sandbox.Site.FileOf($"{ReleasePaths.Resources}/{file.url}"))));

        // With three bundles of 70,001 bytes the result must lie between 210,003 and 210,603
        // bytes, which leaves 200 bytes of overhead for each.
        Assert.InRange(compressed.Length, 3 * Size, 3 * (Size + 200));
        Assert.All(filler, file => Assert.Equal([AssetDeliveryRequiredSetRequest.P1HomeEntrySetId], file.requiredSetIds!));
    }

    [Fact]
    public void The_catalog_has_both_required_sets_as_the_manifest_lists_them_and_its_assets_load()
    {
        using var sandbox = new TestSandbox(new ReleaseOptions { FillerBundles = 1, FillerBundleSize = 100 });
        using var test = new TestEngine();
        var (assets, manifest) = (test.Engine.Assets, sandbox.Release.ReadManifest());
        // Locations that belong to a bundle get the release's resource base in front of their id;
        // the others keep their id as it is.
        assets.IdTransform = location =>
            location.Bundle is null ? location.InternalId : sandbox.Release.ResourcesBase + location.InternalId;
        var catalogFile = sandbox.Site.FileOf(sandbox.Release.FileOfType(ManifestFileTypes.Catalog).Path);
        Assert.False(RuntimeUrlPreflightPolicy.TryFindProfileToken(File.ReadAllText(catalogFile), out var token), token);
        Finish(assets.LoadCatalog(catalogFile));

        foreach (var set in new[] { AssetDeliveryRequiredSetRequest.P1HomeEntry(), AssetDeliveryRequiredSetRequest.P1MergeEntry() })
        {
            // A file may belong to both sets and then counts in each. The manifest's sum must
            // equal the size that the engine works out from the catalog.
            var listed = manifest.RequiredFiles().Where(file => file.requiredSetIds!.Contains(set.RequiredSetId));
            Assert.Equal(listed.Sum(file => file.sizeBytes), Finish(assets.GetDownloadSize(set.KeysOrLabels)));
        }

        Assert.StartsWith("Release 1", Finish(assets.Load<TextAsset>("text/release-notes")).Text);
        Assert.NotNull(Finish(assets.Load<Sprite>("image/emblem")));

        // Runs the engine until the handle is done and checks the error before the result, so a
        // failed load reports its cause and not a null value.
        T Finish<T>(AssetHandle<T> handle)
        {
            test.RunUntil(() => handle.IsDone);
            Assert.Null(handle.Error);
            return handle.Result!;
        }
    }

    [Fact]
    public void Modules_can_reach_a_process_only_as_downloaded_bytes()
    {
        // A module assembly beside the tests could be loaded from disk by name, and a test of
        // downloaded code would then pass without the download.
        foreach (var module in new[] { GameModule.Sample, TestModules.Ready })
            Assert.False(File.Exists(Path.Join(AppContext.BaseDirectory, module.Assemblies[^1].FileName)));
    }
}
