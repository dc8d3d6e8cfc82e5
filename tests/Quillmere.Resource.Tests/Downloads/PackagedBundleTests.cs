/*
 * Checks how bundles that lie in the application package are verified, used in place of downloads,
 * and replaced by a download when their copy is damaged. Loading the catalogs through the rig, or
 * calling PackagedBundleRouting.BindAsync directly, ties the process to one manifest, so each test
 * runs in a child process. The evidence is the list of server requests, the count of verified
 * bytes and the provider that the asset system ends up with.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Downloads;

public class PackagedBundleTests
{
    private static readonly ReleaseOptions AllPacked = new() { Pack = _ => true };

    [Fact]
    public void Only_a_broken_copy_is_downloaded_whether_a_plan_or_a_load_finds_it_out() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig(AllPacked);
        // Both copies are damaged before the catalogs are loaded. The plan reaches only common-ui,
        // so its estimate is the size of that one bundle.
        rig.BreakPackedCopy("bundle.common-ui");
        rig.BreakPackedCopy("bundle.merge-parts");
        rig.LoadCatalogs();

        var plan = rig.Plan(new("p1_home_entry", ["scene/home", "text/release-notes"]));
        Assert.Equal(rig.Published("bundle.common-ui").SizeBytes, plan.EstimatedBytes);
        rig.Download(plan);
        Assert.StartsWith("Release 1", rig.Finish(rig.Assets.Load<TextAsset>("text/release-notes")).Result!.Text);
        Assert.Equal(["bundle.common-ui"], rig.Requested);

        // No plan covered merge-parts, so the load itself has to notice the damage and fetch the
        // bundle.
        Assert.Null(rig.Finish(rig.Assets.Load<TextAsset>("text/merge-note")).Error);
        Assert.Equal(["bundle.common-ui", "bundle.merge-parts"], rig.Requested);
    });

    [Fact]
    public void Packed_bundles_are_verified_without_waiting_for_frames() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig(AllPacked with { FillerBundles = 20, FillerBundleSize = 10 });
        rig.LoadCatalogs();
        var fillers = rig.Sandbox.Release.Files.Where(file => file.Id.Contains("filler")).Sum(file => file.SizeBytes);
        // Loading the catalogs may already have moved the counter, so the target is its present
        // value plus the fillers, read before verification starts.
        var expected = rig.Package.VerifiedBytes + fillers;

        var verification = PackagedBundleRouting.VerifyDependenciesAsync(Enumerable.Range(1, 20).Select(number => $"filler/{number}"));

        // This wait steps no frames, so it ends only if verification goes on without them.
        // Awaiting the task first would hide a dependence on frames.
        Assert.True(SpinWait.SpinUntil(() => rig.Package.VerifiedBytes == expected, TimeSpan.FromMinutes(1)));
        rig.Test.Await(verification);
    });

    [Fact]
    public void The_first_sound_manifest_with_packed_bundles_holds_for_the_process() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig(AllPacked);
        // Reads a fresh manifest for each attempt, so the change made for one case does not reach
        // the next.
        Task Bind(Action<HotUpdateManifest> change)
        {
            var manifest = rig.Sandbox.Release.ReadManifest();
            change(manifest);
            return PackagedBundleRouting.BindAsync(manifest, rig.Package);
        }

        string RefusalOf(Action<HotUpdateManifest> change) => rig.FailureOf(Bind(change)).Message;
        var storyUrl = rig.Server.Url(rig.Published("bundle.story").Path);

        // A manifest without a file list is accepted but binds nothing: its hash of 64 "a" does
        // not stop the real one from being bound later.
        rig.Test.Await(Bind(manifest => (manifest.files, manifest.runtimeManifestSha256) = (null, new('a', 64))));
        Assert.Equal("packaged_bundle_url_identity_conflict", RefusalOf(manifest => manifest.files![^1]!.url = manifest.files[^2]!.url));
        Assert.Equal("packaged_bundle_manifest_identity_missing", RefusalOf(manifest => manifest.runtimeManifestSha256 = " "));
        Assert.IsType<BundleProvider>(Assert.Single(rig.Assets.Providers));
        rig.Assets.Providers.Insert(0, new RivalProvider());
        Assert.Equal("packaged_bundle_provider_conflict", RefusalOf(_ => { }));
        // After the refusals nothing is bound, so the URL comes back unchanged.
        Assert.Equal(storyUrl, PackagedBundleRouting.Resolve(storyUrl));

        rig.Assets.Providers.RemoveAt(0);
        rig.Test.Await(Bind(_ => { }));
        // The hash is compared without regard to case, so this counts as the same manifest.
        rig.Test.Await(Bind(manifest => manifest.runtimeManifestSha256 = manifest.runtimeManifestSha256.ToUpperInvariant()));
        Assert.IsType<PackagedAssetBundleProvider>(Assert.Single(rig.Assets.Providers));
        Assert.StartsWith(rig.Test.Engine.App.PackedAssetsRoot, PackagedBundleRouting.Resolve(storyUrl));
        Assert.Equal(
            "packaged_bundle_manifest_cannot_change_in_process", RefusalOf(manifest => manifest.runtimeManifestSha256 = new('a', 64)));
    });

    private sealed class RivalProvider : BundleProvider;
}
