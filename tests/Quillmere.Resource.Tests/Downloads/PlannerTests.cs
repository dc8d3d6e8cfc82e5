/*
 * Checks what the download planner answers for a required set and how RequiredSetFiles picks the
 * manifest files of that set. The planner tests run against a ReleaseRig in a child process, since
 * loading the catalogs binds the process. The selection theory needs only a manifest built in
 * memory. Planning reports most obstacles as a status with a reason, while missing catalogs and
 * unknown keys raise exceptions.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework.Assets;
using Quillmere.Testing;
using static Quillmere.AOT.Services.AssetDeliveryDownloadPlanStatus;

namespace Quillmere.Resource.Tests.Downloads;

public class PlannerTests
{
    [Fact]
    public void A_plan_says_what_is_missing_or_why_the_set_cannot_be_served() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        (AssetDeliveryDownloadPlanStatus, string) OutcomeFor(HotUpdateManifest manifest, string setId = "p1_home_entry")
        {
            var plan = rig.Test.Await(rig.Planner.CreateRequiredPlanAsync(manifest, new(setId, ["scene/home"])));
            return (plan.Status, plan.FailureReason);
        }

        // These cases must come before LoadCatalogs. Editor simulation and an empty manifest are
        // answered without catalogs, but the real manifest is refused with an exception.
        Assert.Equal((Ready, "editor-simulation"), OutcomeFor(HotUpdateManifest.EditorSimulation()));
        Assert.Equal((MissingCatalog, "runtime manifest has no required Addressables catalog entry"), OutcomeFor(new()));
        Assert.StartsWith(
            "Addressables required download planning is blocked until",
            Assert.Throws<InvalidOperationException>(rig.PlanHome).Message);

        rig.LoadCatalogs();
        // A null request stands for the merge set, and the estimate is the sum of its two missing
        // bundles.
        var merge = rig.Plan(null);
        Assert.Equal(("p1_merge_entry", RequiresScheduler, 9), (merge.RequiredSetId, merge.Status, merge.KeysOrLabels.Count));
        Assert.Equal(rig.Published("bundle.merge-scene").SizeBytes + rig.Published("bundle.merge-parts").SizeBytes, merge.EstimatedBytes);

        // Keys are trimmed, blanks and duplicates dropped and the rest sorted, so four entries
        // become two.
        var packed = rig.Plan(new("p1_home_entry", ["template/card", " b_cua", "b_cua", " "]));
        Assert.Equal((Ready, 0, ""), (packed.Status, packed.EstimatedBytes, packed.FailureReason));
        Assert.Equal(["b_cua", "template/card"], packed.KeysOrLabels);

        Assert.Equal(
            (MissingRequiredManifestFiles, "runtime manifest has no required Addressables bundle files for set winter"),
            OutcomeFor(rig.Manifest, "winter"));
        // The edits add up, because each works on the rig's one manifest object. The size stays 0
        // when the hash of home-ui is spoilt below, yet only home-ui is reported: a plan names a
        // single fault.
        rig.Listed("bundle.story").sizeBytes = 0;
        Assert.Equal((Failed, "required Addressables bundle has invalid sizeBytes: bundle.story"), OutcomeFor(rig.Manifest));
        rig.Listed("bundle.home-ui").sha256 = "beef";
        Assert.Equal((Failed, "required Addressables bundle has invalid sha256: bundle.home-ui"), OutcomeFor(rig.Manifest));
    });

    [Fact]
    public void The_planner_never_downloads_and_fails_on_a_key_that_no_catalog_has() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        // A blank key or a null list leaves nothing to do, so neither call needs a catalog.
        Assert.Equal(0, rig.Test.Await(rig.Planner.GetDownloadSizeAsync(new(), [" "])));
        rig.Test.Await(rig.Planner.DownloadDependenciesAsync(new(), null));
        rig.LoadCatalogs();

        // One unknown key fails the whole request, even beside a known one.
        var unknown = rig.FailureOf(rig.Planner.GetDownloadSizeAsync(rig.Manifest, ["scene/home", "scene/nowhere"]));
        var direct = rig.FailureOf(rig.Planner.DownloadDependenciesAsync(rig.Manifest, ["scene/home"]));

        Assert.Equal("Addressables download size planning failed for the required request set.", unknown.Message);
        Assert.IsType<UnknownKeyException>(unknown.InnerException);
        Assert.StartsWith("Addressables dependency downloads must be scheduled through the AOT download scheduler", direct.Message);
        Assert.Equal(["catalog"], rig.Requested);
        // One live handle is what remains once the catalogs are loaded; a higher count would mean
        // that a failed call kept its own.
        Assert.Equal(1, rig.Assets.LiveHandleCount);
    });

    /// <summary>
    /// Results are sorted by id, not kept in manifest order: decor stands before common in the list
    /// but comes out after it. The set id is matched by case, so "Winter" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("p1_home_entry", "common decor")]
    [InlineData("p1_merge_entry", "common icons")]
    [InlineData("winter", "by-label by-set")]
    [InlineData("Winter", "")]
    public void A_set_is_the_required_files_that_name_it_or_carry_one_of_its_labels(string setId, string ids)
    {
        // The entry "optional" carries matching labels but is not marked required, so no set takes
        // it. Null entries, null labels and null lists are passed over without an error.
        var manifest = new HotUpdateManifest
        {
            files =
            [
                new() { id = "icons", required = true, labels = ["bundle:item_icons_core"] },
                new() { id = "decor", required = true, labels = [null, "bundle:decor_tiles"], requiredSetIds = null },
                new() { id = "common", required = true, labels = ["bundle:common_ui_atlas"] },
                new() { id = "by-set", required = true, labels = null, requiredSetIds = ["winter"] },
                new() { id = "by-label", required = true, labels = ["winter"] },
                new() { id = "optional", labels = ["bundle:common_ui_atlas", "winter"] },
                null,
            ],
        };

        Assert.Equal(ids, string.Join(' ', RequiredSetFiles.ResolveRequiredManifestFiles(manifest, setId).Select(file => file.id)));
    }
}
