/*
 * Joins a test server, an engine and the delivery classes, and gives tests short calls for each
 * step. A test normally calls LoadCatalogs, then Plan or PlanHome, then Download or StartDownload.
 * These steps share the one Manifest object, so an edit to one of its entries reaches each later
 * step. Progress comes back through Services, where the rig registers itself as the reporter.
 */
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Services;
using Quillmere.Framework.Assets;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Resource.Tests;

/// <summary>
/// A published release and a device with the real catalog loader, planner and scheduler. Loading catalogs binds the process to the
/// release, so a test that gets that far runs in a child process.
/// </summary>
internal sealed class ReleaseRig : IDisposable, IStartupProgressReporter
{
    public ReleaseRig(ReleaseOptions? options = null, string? dataFolder = null)
    {
        // Module is set last and so replaces whatever the caller's options hold.
        Sandbox = new TestSandbox((options ?? new ReleaseOptions()) with { Module = TestModules.Ready });
        Test = new TestEngine(app => app with { PackageFile = Sandbox.PackagePath, DataFolder = dataFolder ?? app.DataFolder });
        Manifest = Sandbox.Release.ReadManifest();
        // No path is passed here, so the engine that knows the package file has to exist first.
        Package = PackagedContentSource.CreateForCurrentPlayer();
        Loader = new AssetDeliveryRemoteResourceCatalogLoader(new HttpClientByteLoader(), Package);
        Services.Register<IStartupProgressReporter>(this);
    }

    public TestSandbox Sandbox { get; }
    public TestEngine Test { get; }
    public HotUpdateManifest Manifest { get; }
    public PackagedContentSource Package { get; }
    public AssetDeliveryRemoteResourceCatalogLoader Loader { get; }
    public AssetDeliveryDownloadPlanner Planner { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public List<StartupProgressReport> Reports { get; } = [];

    public TestServer Server => Sandbox.Server;
    public AssetSystem Assets => Test.Engine.Assets;
    /// <summary>
    /// Worked out from the manifest on each call, so it follows a change made by Replace.
    /// </summary>
    public string CatalogUrl => AssetDeliveryRemoteResourceCatalogLoader.ResolveCatalogUrls(Manifest)[0];
    public string VerifiedCatalogs => Path.Combine(Test.Engine.App.DataFolder, "QuillmereVerifiedCatalogs");

    /// <summary>The ids of the files that were asked for, once per request, sorted.</summary>
    public IEnumerable<string> Requested => Sandbox.RequestedFiles.Select(file => file.Id).Order();

    /// <summary>
    /// A cache folder that does not exist yet counts as empty.
    /// </summary>
    public IEnumerable<string> CachedFiles => new DirectoryInfo(Assets.Cache.Folder) is { Exists: true } cache
        ? cache.GetFiles().Select(file => file.Name).Order()
        : [];

    /// <summary>
    /// Describes the release as published, whereas Listed gives the manifest entry that tests may
    /// edit. Both throw if the id is missing or occurs twice.
    /// </summary>
    public PublishedFile Published(string id) => Sandbox.Release.Files.Single(file => file.Id == id);

    public HotUpdateManifestFile Listed(string id) => Manifest.ListedFiles().Single(file => file.id == id);

    public byte[] BytesOf(string id) => File.ReadAllBytes(Server.FileOf(Published(id).Path));

    /// <summary>Serves other bytes for a file, and has the manifest vouch for them.</summary>
    public void Replace(string id, byte[] bytes)
    {
        Server.Put(Published(id).Path, bytes);
        // Size and hash must follow the new bytes, or the manifest would reject them. Only the
        // manifest in memory changes, so call this before LoadCatalogs.
        var file = Listed(id);
        (file.sizeBytes, file.sha256, file.url) = (bytes.Length, HashUtility.ComputeSha256(bytes), file.logicalPath);
    }

    /// <summary>Changes one byte of a file where it lies in the application package.</summary>
    public void BreakPackedCopy(string id)
    {
        // The entry is found by searching for its raw bytes, so it must be stored uncompressed.
        // XOR with 0x55 changes any byte value and keeps the length, so only a check of the
        // content can tell.
        var (package, content) = (File.ReadAllBytes(Sandbox.PackagePath), BytesOf(id));
        package[package.AsSpan().IndexOf(content) + content.Length / 2] ^= 0x55;
        File.WriteAllBytes(Sandbox.PackagePath, package);
    }

    public void LoadCatalogs() => Test.Await(Loader.LoadCatalogsAsync(Manifest));

    public AssetDeliveryDownloadPlan PlanHome() => Plan(AssetDeliveryRequiredSetRequest.P1HomeEntry());

    public AssetDeliveryDownloadPlan Plan(AssetDeliveryRequiredSetRequest? request) =>
        Test.Await(Planner.CreateRequiredPlanAsync(Manifest, request));

    /// <summary>
    /// The task is returned without being awaited, so that a test can step frames or lift a fault
    /// while it runs. Each call makes a new scheduler.
    /// </summary>
    public Task<AssetDeliveryRequiredDownloadResult> StartDownload(AssetDeliveryDownloadPlan plan, int maxRequests = 6) =>
        new AssetDeliveryRequiredDownloadScheduler(Services, maxRequests).DownloadRequiredAsync(Manifest, plan);

    public AssetDeliveryRequiredDownloadResult Download(AssetDeliveryDownloadPlan plan) => Test.Await(StartDownload(plan));

    /// <summary>
    /// A failed load does not throw here; the caller looks at Error or Result on the finished
    /// handle.
    /// </summary>
    public AssetHandle<T> Finish<T>(AssetHandle<T> handle)
    {
        Test.RunUntil(() => handle.IsDone);
        return handle;
    }

    /// <summary>
    /// Assert.Throws wants exactly this type and not a derived one. The underlying cause, if any,
    /// is in InnerException.
    /// </summary>
    public InvalidOperationException FailureOf(Task task, TimeSpan? perFrame = null) =>
        Assert.Throws<InvalidOperationException>(() => Test.Await(task, perFrame));

    /// <summary>
    /// The sandbox goes last, because the package source and the engine use a file that it
    /// provides.
    /// </summary>
    public void Dispose()
    {
        Package.Dispose();
        Test.Dispose();
        Sandbox.Dispose();
    }

    void IStartupProgressReporter.Report(StartupProgressReport report)
    {
        // Reports must arrive on the main thread, which also keeps the plain list free of
        // concurrent writes.
        Assert.True(Test.Engine.IsMainThread);
        Reports.Add(report);
    }
}
