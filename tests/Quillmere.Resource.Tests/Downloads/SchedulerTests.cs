/*
 * Checks the required download scheduler from a plan to bundles that can be loaded, against a test
 * server that can misbehave on request. The usual path is to load the catalogs, make a plan, start
 * the download and then compare the server's requests, the cached files and the live handles.
 * Faults and manifest changes have to be in place before the step that they are meant to affect.
 * Test bodies run in child processes because loading the catalogs binds the process to its
 * release.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Framework.Serialization;
using Quillmere.Framework.UI;
using Quillmere.Sandbox.Content;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;
using static Quillmere.AOT.Services.AssetDeliveryDownloadPlanStatus;

namespace Quillmere.Resource.Tests.Downloads;

public class SchedulerTests
{
    private const string HomeFailed = "Addressables required dependency download failed for set 'p1_home_entry'.";

    // The sample game's own screens need its module.
    private static readonly ReleaseOptions PlainGame = new()
    {
        FillerBundles = 1,
        FillerBundleSize = 2 << 20,
        Bundles = version => SampleContent.Bundles(version).Select(bundle => bundle.Name switch
        {
            "home-scene" => bundle with { Assets = [ContentAsset.Scene("scene/home", "Assets/Home.scene", Showing("Home"))] },
            "home-ui" => bundle with { Assets = [ContentAsset.Template("template/card", "Assets/Card.template", Showing("Card"))] },
            _ => bundle,
        }),
    };

    [Fact]
    public void The_home_set_is_downloaded_with_progress_and_shown_and_the_next_launch_downloads_no_bundle()
    {
        // The two launches are separate processes that share only this folder, so what the second
        // finds ready must come from disk. The static local functions cannot capture the path,
        // which is why it travels as an argument.
        using var data = new TemporaryFolder();
        ChildProcess.Run(FirstLaunch, data.Path);
        ChildProcess.Run(NextLaunch, data.Path);

        static void FirstLaunch(string[] arguments)
        {
            using var rig = new ReleaseRig(PlainGame, dataFolder: arguments[0]);
            var lastBundle = new TaskCompletionSource();
            // Holding one bundle back keeps the download unfinished, so that a fraction strictly
            // between 0 and 1 is sure to be seen. It must be let go after that wait and before the
            // await, or the download could not end.
            rig.Server.Inject(rig.Published("bundle.story").Path, Faults.HoldUntil(lastBundle.Task));
            rig.LoadCatalogs();
            StartupLaunchStages.Begin();

            var download = rig.StartDownload(rig.PlanHome(), maxRequests: 3);
            rig.Test.RunUntil(() => rig.Reports.Any(report => report.Progress01 is > 0 and < 1));
            lastBundle.SetResult();
            var result = rig.Test.Await(download);

            Assert.Equal((true, "p1_home_entry", "sandbox-1"), (result.CanEnterCurrentSession, result.RequiredSetId, result.ManifestId));
            Assert.Equal(rig.Manifest.runtimeManifestSha256, result.RuntimeManifestSha256);
            // The filler is 2 << 20 bytes, or 2,097,152, which reads "2.0 MB"; the other bundles
            // are too small to change the first decimal.
            Assert.Equal((1, "2.0 MB / 2.0 MB"), (rig.Reports[^1].Progress01, rig.Reports[^1].Detail));
            // Three bundles are missing and three requests are allowed, so all three must have
            // been under way together.
            Assert.Equal(3, rig.Assets.MaxConcurrentRequests);
            // The first recorded stage is set aside; the second must be the download.
            Assert.True(StartupLaunchStages.Current!.TryTake(out _));
            Assert.True(StartupLaunchStages.Current.TryTake(out var reached) && reached.Stage == LaunchStage.Download);
            AssertHomeShows(rig);
            Assert.Equal(["bundle.filler-1", "bundle.home-scene", "bundle.story", "catalog"], rig.Requested);
        }

        static void NextLaunch(string[] arguments)
        {
            using var rig = new ReleaseRig(PlainGame, dataFolder: arguments[0]);
            rig.LoadCatalogs();

            Assert.Equal(Ready, rig.PlanHome().Status);
            AssertHomeShows(rig);
            // The catalog is fetched again on each launch; only the bundles are spared.
            Assert.Equal(["catalog"], rig.Requested);
        }
    }

    [Fact]
    public void A_tampered_short_endless_or_trickling_bundle_fails_the_set_and_stays_out_of_the_cache() => ChildProcess.Run(() =>
    {
        // Only the story bundle is left out of the package, so each fault hits the one file that
        // the plan has to fetch.
        using var rig = new ReleaseRig(new ReleaseOptions { Pack = file => file.Type == "bundle" && file.Id != "bundle.story" });
        var story = rig.Published("bundle.story");
        rig.LoadCatalogs();
        var plan = rig.PlanHome();

        // Half a second passes in each frame, and a trickled byte arrives in about each: far from the stall limit.
        var trickle = Faults.Trickle(TimeSpan.FromMilliseconds(1));
        foreach (var fault in new[] { Faults.WrongBytes(), Faults.ShortBody(), Faults.CutOff(), Faults.Endless(), Faults.Status(404), trickle })
        {
            // The fault serves a single request. A silent second try would get the sound file and
            // succeed, so the expected failure also shows that there is none.
            rig.Server.Inject(story.Path, fault, times: 1);
            Assert.Equal(HomeFailed, rig.FailureOf(rig.StartDownload(plan), perFrame: TimeSpan.FromSeconds(0.5)).Message);
            Assert.Empty(rig.CachedFiles);
            Assert.Equal(1, rig.Assets.LiveHandleCount);
        }

        // Bytes kept arriving, so the trickle must have been stopped for its rate and not for a
        // pause.
        Assert.Contains(rig.Test.Messages, line => line.Contains("The download is too slow"));

        // The faults are used up, so the same plan now succeeds after six failures. Cached files
        // are named by their hash.
        Assert.True(rig.Download(plan).CanEnterCurrentSession);
        Assert.Equal([story.Sha256], rig.CachedFiles);
    });

    [Fact]
    public void The_manifest_overrules_the_catalog_and_a_bundle_it_does_not_list_is_still_allowed() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        // Edits come before LoadCatalogs, which binds the manifest. The false hash must win over
        // the catalog's correct one, so the published bytes are rejected, and the "./" in front of
        // the URL must not hide that both mean the same bundle.
        var story = rig.Listed("bundle.story");
        (story.sha256, story.url) = (new string('a', 64), "./" + story.url);
        rig.Manifest.files!.Remove(rig.Listed("bundle.merge-parts"));
        rig.LoadCatalogs();

        Assert.Equal(HomeFailed, rig.FailureOf(rig.StartDownload(rig.PlanHome())).Message);
        // A direct load, made without the scheduler, is held to the manifest's hash as well.
        Assert.IsType<InvalidDataException>(rig.Finish(rig.Assets.Load<TextAsset>("text/release-notes")).Error);
        Assert.DoesNotContain(rig.Published("bundle.story").Sha256, rig.CachedFiles);

        // The plan has no keys and its set id is just "merge", yet the scheduler falls back to the
        // keys of the merge entry. Those lead to merge-parts through the catalog, although the
        // manifest no longer lists it.
        var withoutKeys = new AssetDeliveryDownloadPlan("merge", [], 1, rig.Plan(null).RequiredManifestFiles, RequiresScheduler, "");
        Assert.Equal(AssetDeliveryRequiredSetRequest.P1MergeEntry().KeysOrLabels, rig.Download(withoutKeys).KeysOrLabels);
        Assert.Contains(rig.Published("bundle.merge-parts").Sha256, rig.CachedFiles);
    });

    [Fact]
    public void A_catalog_cannot_send_a_download_outside_the_content_root() => ChildProcess.Run(() =>
    {
        // Nothing is packed, so the catalog is read from the server, where Replace puts the
        // altered one.
        using var rig = new ReleaseRig(new ReleaseOptions { Pack = _ => false });
        // The file really exists, so a request count of 0 shows that the address was refused
        // before anything was sent.
        var outside = rig.Server.Put("elsewhere/a.bundle", [1]);
        rig.Replace("catalog", new CatalogWriter().AddBundle("a", outside, BundleDigest.Of([1]), ["a"]).ToArray());
        rig.LoadCatalogs();

        // The plan itself names a sound file and passes its own checks; the refusal comes from the
        // address that the catalog gives for key "a".
        var failure = rig.FailureOf(rig.StartDownload(new("set", ["a"], 1, [rig.Listed("bundle.story")], RequiresScheduler, "")));

        Assert.Equal($"Addressables internal id is outside the exact runtime content root: {outside}", failure.InnerException!.Message);
        Assert.Equal(0, rig.Server.Count(outside));
    });

    [Fact]
    public void Only_a_plan_whose_files_can_be_trusted_is_scheduled() => ChildProcess.Run(() =>
    {
        using var rig = new ReleaseRig();
        string RefusalOf(AssetDeliveryDownloadPlanStatus status, params HotUpdateManifestFile[] files) =>
            rig.FailureOf(rig.StartDownload(new("set", ["b_src"], 1, files, status, "why"))).Message;
        var story = rig.Listed("bundle.story");

        // No catalogs are loaded in this test. A ready plan succeeds all the same, and faults in
        // the status or file list are reported ahead of the missing catalogs.
        Assert.True(rig.Download(new("set", [], 0, [], Ready, "")).CanEnterCurrentSession);
        Assert.Equal("Addressables required download is not schedulable: Failed why", RefusalOf(Failed, story));
        Assert.Equal("Addressables required download failed: plan has no required manifest files.", RefusalOf(RequiresScheduler));
        Assert.EndsWith("plan contains a null required manifest file.", RefusalOf(RequiresScheduler, story, null!));
        Assert.StartsWith("Addressables required dependency download is blocked until", RefusalOf(RequiresScheduler, story));
        // With catalogs still missing, the message is now about the host, so hosts are checked
        // before catalogs.
        story.url = "https://other.example/story.bundle";
        Assert.EndsWith("allowlist: bundle.story host=other.example", RefusalOf(RequiresScheduler, story));
        Assert.Empty(rig.Requested);
    });

    /// <summary>
    /// Puts the text in a label below a canvas, where AssertHomeShows can read it back through
    /// Texts.
    /// </summary>
    private static ObjectDocument Showing(string text)
    {
        var document = new ObjectDocument();
        var root = document.Add(text);
        root.Add<UiRect>();
        root.Add<Canvas>();
        var label = root.AddChild("Label");
        label.Add<UiRect>();
        label.Add<Label>().Set("text", text);
        return document;
    }

    /// <summary>
    /// Shows that the bundles are usable and not merely present: the scene and the card must both
    /// put their text on screen.
    /// </summary>
    private static void AssertHomeShows(ReleaseRig rig)
    {
        var scene = rig.Finish(rig.Assets.LoadScene("scene/home", SceneLoadMode.Additive));
        var card = rig.Finish(rig.Assets.Instantiate("template/card"));
        rig.Test.Step();
        Assert.Equal(["Card", "Home"], rig.Test.Texts().Order());

        card.Release();
        scene.Release();
        // Objects and bundles go away over the following frames, so the checks wait for two. The
        // handle left over belongs to no asset loaded here.
        rig.Test.Step(2);
        Assert.Empty(rig.Test.Texts());
        Assert.Equal((1, 0), (rig.Assets.LiveHandleCount, rig.Assets.OpenBundleCount));
    }
}
