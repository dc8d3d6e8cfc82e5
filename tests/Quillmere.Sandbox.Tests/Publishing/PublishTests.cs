using Quillmere.AOT.HotUpdate;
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
            var bytes = File.ReadAllBytes(sandbox.Server.FileOf(RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file)!));
            Assert.Equal((file.sizeBytes, file.sha256), (bytes.Length, HashUtility.ComputeSha256(bytes)));
        });
        var catalog = manifest.ListedFiles().Single(RuntimeContentUrlResolver.IsCatalogJsonFile);
        Assert.EndsWith($".json?qm_catalog_sha256={catalog.sha256}", catalog.url);
    }

    [Fact]
    public void Modules_can_reach_a_process_only_as_downloaded_bytes()
    {
        foreach (var module in new[] { GameModule.Sample, TestModules.Ready })
            Assert.False(File.Exists(Path.Join(AppContext.BaseDirectory, module.Assemblies[^1].FileName)));
    }
}
