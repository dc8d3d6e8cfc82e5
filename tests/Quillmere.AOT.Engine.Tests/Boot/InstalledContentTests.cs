/*
 * Covers content sets kept on disk: staging one for the next boot, validating a stored one, and
 * pruning old catalog copies. A staged pointer takes precedence over the recorded last known good
 * path, which shows again once the pointer is consumed. Sets are written by a serving fixture
 * whose slot supplies the path, hash, fingerprint and file count to check against.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.HotUpdate;
using Quillmere.Launcher.Tests.Content;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class InstalledContentTests
{
    [Fact]
    public void Only_a_proven_set_is_staged_and_only_the_expected_pointer_is_consumed()
    {
        using var set = new ServedSet();
        var slot = set.Materialize();
        QuillmereBoot.RecordLastKnownGoodPackageManifestPath("legacy");

        Assert.True(Stage(slot.RuntimeManifestHash));
        // A wrong hash is refused without disturbing the pointer staged before it, as the next
        // line shows.
        Assert.False(Stage(new string('0', 64)));
        Assert.Equal(slot.ManifestPath, QuillmereBoot.GetLocalInstalledPackageManifestPath());
        Assert.False(QuillmereBoot.TryConsumeNextBootPackageManifestPath("another"));
        // Paths are compared without regard to case. The other path above was turned down and left
        // the pointer in place for this call.
        Assert.True(QuillmereBoot.TryConsumeNextBootPackageManifestPath(slot.ManifestPath.ToUpperInvariant()));
        Assert.Equal("legacy", QuillmereBoot.GetLocalInstalledPackageManifestPath());

        Assert.True(Stage(slot.RuntimeManifestHash));
        // Staged again first, so that clearing is seen to drop both the pointer and the legacy
        // path.
        QuillmereBoot.ClearLastKnownGoodState();
        Assert.Equal("", QuillmereBoot.GetLocalInstalledPackageManifestPath());

        bool Stage(string hash) =>
            QuillmereBoot.TrySetNextBootPackageManifestPath(slot.ManifestPath, hash, slot.CompatibleSetFingerprint, slot.RequiredFileCount);
    }

    /// <summary>
    /// The stored set is for Editor and version 1.0.0. A platform is trimmed, and a blank one is
    /// not held against the set. The data mode is matched by case, so "CDN" makes the descriptor
    /// incomplete.
    /// </summary>
    [Theory]
    [InlineData("cdn", "1.0.0", " Editor ", "")]
    [InlineData("cdn", "1.0.0", "", "")]
    [InlineData("cdn", "1.0.0", "Android", "localInstalledDescriptorIdentityMismatch")]
    [InlineData("cdn", "2.0.0", "Editor", "localInstalledDescriptorIdentityMismatch")]
    [InlineData("CDN", "1.0.0", "Editor", "localInstalledDescriptorIncomplete")]
    public void A_stored_set_is_believed_only_for_this_build(string dataMode, string packagedVersion, string platform, string error)
    {
        using var set = new ServedSet();
        // Set before Materialize, whose slot carries the hash that the validation is given.
        set.Manifest.dataMode = dataMode;
        var slot = set.Materialize();

        var validation = set.Engine.Await(QuillmereBoot.LoadValidatedLocalInstalledManifestDescriptorAsync(
            slot.ManifestPath, slot.RuntimeManifestHash, slot.CompatibleSetFingerprint, slot.RequiredFileCount,
            new HotUpdateManifest { clientVersion = packagedVersion, aotVersion = "1.0.0" },
            new RuntimeHotUpdateManifestConfig { platform = platform },
            default));

        Assert.Equal((error == "", error), (validation.IsValid, validation.Error));
    }

    [Fact]
    public void Pruning_keeps_the_two_newest_catalog_copies_and_the_active_one()
    {
        using var test = new TestEngine();
        var root = Directory.CreateDirectory(Path.Combine(test.Engine.App.DataFolder, "QuillmereVerifiedCatalogs"));
        // The copies age by a day each, from a as the oldest to e as the newest.
        foreach (var (day, name) in "abcde".Index())
            root.CreateSubdirectory($"{name}").LastWriteTimeUtc = new DateTime(2030, 1, 1 + day);

        // Newest are d and e; a survives through the active catalog's hash, compared without case.
        // The hash of b belongs to a bundle and protects nothing, and a null entry is passed over.
        QuillmereBoot.PruneOldVerifiedCatalogDirectories(
            new HotUpdateManifest { files = [new() { type = "Catalog", sha256 = "A" }, new() { type = "bundle", sha256 = "b" }, null] });

        Assert.Equal(["a", "d", "e"], root.GetDirectories().Select(copy => copy.Name).Order());
    }
}
