/*
 * Checks the process-wide state of AssetDeliveryRuntime: the bound content root, the single
 * initialisation and the id transform that binding installs. Each test body runs in a child
 * process, because a bound root cannot be swapped for another one and would leak into the next
 * test. Inside a body the order counts: the engine is made first, then the root is bound, and only
 * then can initialisation run.
 */
using System.IO.Compression;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Assets;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests.Catalogs;

public class RuntimeTests
{
    private const string Root = "https://cdn.example/res";

    [Fact]
    public void Initialisation_waits_for_a_root_which_can_never_change() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        static string RefusalOf(Action action) => Assert.Throws<InvalidOperationException>(action).Message;

        // Neither refusal may leave anything behind: the transform is still null afterwards.
        // "/res" fails because no page address is given to resolve it against.
        Assert.EndsWith("is bound from Bootstrap.", RefusalOf(() => test.Await(AssetDeliveryRuntime.InitializeAsync("failed"))));
        Assert.EndsWith("absolute http/https URL: /res", RefusalOf(() => AssetDeliveryRuntime.BindExactContentRoot("/res", null)));
        Assert.Null(test.Engine.Assets.IdTransform);

        // With the page address this becomes an absolute URL, and the query, fragment and closing
        // slashes do not count. The next call differs only in the case of the path and is accepted
        // as the same root.
        AssetDeliveryRuntime.BindExactContentRoot("/RES//?v=1#top", "https://cdn.example/index.html");
        AssetDeliveryRuntime.BindExactContentRoot(Root, null);
        Assert.EndsWith(
            $"current process. current={Root} requested={Root}2",
            RefusalOf(() => AssetDeliveryRuntime.BindExactContentRoot(Root + "2/", null)));

        // Two callers share one run, so a single message is logged; the refused attempt above
        // logged none.
        test.Await(Task.WhenAll(AssetDeliveryRuntime.InitializeAsync("failed"), AssetDeliveryRuntime.InitializeAsync("failed")));
        Assert.StartsWith("[Quillmere.StartupStage] stage=addressables.initialize;state=succeeded;elapsed_ms=", test.Messages.Single());

        // A requested restart overrides even a finished success. The exception is read without
        // awaiting, so the returned task must already have failed.
        var restart = StartupProcessState.Shared.RequestRestart(StartupRestartReason.AccountChanged, "account");
        Assert.Same(restart, AssetDeliveryRuntime.InitializeAsync("failed").Exception?.InnerException);
    });

    [Fact]
    public void A_failed_initialisation_asks_for_a_restart_and_is_never_repeated() => ChildProcess.Run(() =>
    {
        using var test = new TestEngine();
        // The catalog entry has no content, which makes initialisation fail. The archive is
        // completed on disposal, so the using statement must end before the package is read.
        using (var package = ZipFile.Open(test.Engine.App.PackageFile, ZipArchiveMode.Create))
            package.CreateEntry("assets/Catalog/catalog.json");
        AssetDeliveryRuntime.BindExactContentRoot(Root, null);
        StartupProcessRestartRequiredException RestartOf(Task task) =>
            Assert.Throws<StartupProcessRestartRequiredException>(() => test.Await(task));

        // Both calls start before either is awaited. They and the later third call must carry the
        // same exception object.
        var (first, second) = (AssetDeliveryRuntime.InitializeAsync("first"), AssetDeliveryRuntime.InitializeAsync("second"));

        var restart = RestartOf(first);
        Assert.Equal((StartupRestartReason.ContentBoundFailure, "addressables_initialize_failed"), (restart.Reason, restart.SourceCode));
        Assert.Same(restart, RestartOf(second));
        Assert.Same(restart, RestartOf(AssetDeliveryRuntime.InitializeAsync("third")));
        Assert.Collection(
            test.Messages,
            line => Assert.EndsWith(".failure;error_type=System.InvalidOperationException;recovery=process_restart", line),
            line => Assert.Contains("stage=addressables.initialize;state=failed;", line));
    });

    [Fact]
    public void The_transform_confines_what_an_earlier_one_gives_and_admits_the_application_folders() => ChildProcess.Run(() =>
    {
        // The name holds a space and a literal %41, which unescaping would turn into "A", so a
        // change to a local path shows up as a different string.
        using var test = new TestEngine(app => app with { DataFolder = app.DataFolder + " 100%41" });
        var (app, assets) = (test.Engine.App, test.Engine.Assets);
        var catalog = assets.LoadCatalog("catalog", new CatalogWriter().AddBundle("a", "a", BundleDigest.Of([1]), ["a"]).ToArray());
        test.RunUntil(() => catalog.IsDone);
        var location = assets.Locate(["a"]).Result!.Single();
        var earlierAnswer = "";
        // This is set before the root is bound, so that binding has an earlier transform to build
        // on. It returns whatever Transform stored last, which lets each call choose the id to be
        // confined.
        assets.IdTransform = _ => earlierAnswer;
        string Transform(string id)
        {
            earlierAnswer = id;
            return assets.TransformId(location);
        }

        AssetDeliveryRuntime.BindExactContentRoot(Root, null);

        Assert.Equal(Root + "/b.bundle", Transform("b.bundle"));
        Assert.All(
            [app.DataFolder, FileUri.FromPath(app.DataFolder), app.PackedAssetsRoot, assets.RuntimePath],
            folder => Assert.Equal(folder + "/b.bundle", Transform(folder + "/b.bundle")));
        Assert.Throws<InvalidOperationException>(() => Transform(app.TemporaryFolder + "/b.bundle"));
    });
}
