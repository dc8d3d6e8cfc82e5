/*
 * Sets up a StartupContentPreparationService for the tests and stands in for its collaborators.
 * The constructor registers the rig itself as progress reporter, catalog loader, planner and
 * scheduler, and passes it to the service as the one who answers the consent question. A test
 * first describes the release with Add, SelectConfig and the settable properties, then calls
 * Prepare, Start or FailureMessage. What the service reports, asks and plans is collected in
 * Reports, Questions and PlansMade, which grow over repeated runs on the same rig.
 */
using System.Text;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Network;
using Quillmere.AOT.Services;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

/// <summary>Content preparation over the real byte loader, cache and server. The rig plays the player and the resource layer.</summary>
internal sealed class PreparationRig : IDisposable, IStartupProgressReporter, IStartupDownloadInteraction,
    IRemoteResourceCatalogLoader, IAssetDeliveryDownloadPlanner, IAssetDeliveryDownloadScheduler
{
    /// <summary>
    /// Property initialisers run before this body, so Server, Services and Engine already exist
    /// here.
    /// </summary>
    public PreparationRig(int maxConcurrentDownloads = 8)
    {
        Manifest = new() { manifestId = "release-1", runtimeManifestSha256 = new('a', 64), cdnBaseUrl = Server.Origin };
        Loader = new StartupDownloadByteLoader(DefaultByteLoaderFactory.Create());
        Services.Register<IStartupProgressReporter>(this);
        Services.Register<IRemoteResourceCatalogLoader>(this);
        Services.Register<IAssetDeliveryDownloadPlanner>(this);
        Services.Register<IAssetDeliveryDownloadScheduler>(this);
        Service = new StartupContentPreparationService(Services, Loader, this, maxConcurrentDownloads);
        // Result is built anew at each download. A test replaces this function to fail, to wait or
        // to return a faulty result.
        Schedule = () => Task.FromResult(Result());
    }

    public TestEngine Engine { get; } = new();
    public TestServer Server { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public HotUpdateManifest Manifest { get; }
    public StartupDownloadByteLoader Loader { get; }
    public StartupContentPreparationService Service { get; }

    public List<StartupProgressReport> Reports { get; } = [];
    public List<StartupDownloadSummary> Questions { get; } = [];
    public bool Consents { get; set; } = true;

    /// <summary>What the resource set still needs; with 0 it is ready.</summary>
    public long ResourceBytes { get; set; }
    public AssetDeliveryDownloadPlanStatus? PlanStatus { get; set; }
    public int PlansMade { get; private set; }
    public Func<Task> LoadCatalogs { get; set; } = () => Task.CompletedTask;
    public Func<Task<AssetDeliveryRequiredDownloadResult>> Schedule { get; set; }

    public IEnumerable<string> DownloadDetails => Reports.Where(r => r.StageCode == "startup.download.progress").Select(r => r.Detail);

    /// <summary>Publishes a required file. Files of the same size have the same content.</summary>
    public HotUpdateManifestFile Add(string path, string type, int size)
    {
        var bytes = new byte[size];
        var file = new HotUpdateManifestFile
        {
            type = type,
            url = Server.Put(path, bytes),
            sizeBytes = size,
            sha256 = HashUtility.ComputeSha256(bytes),
            required = true,
        };
        // The manifest holds the very object that is returned, so a test can still change its
        // digest or its required flag before preparing.
        Manifest.files!.Add(file);
        return file;
    }

    /// <summary>
    /// Publishes the document and registers it as the selected configuration. The url argument
    /// changes only the address in the selection: the document stays at its usual path and the root
    /// stays config/. The digest is given in upper case, so preparation must compare it without
    /// regard to case.
    /// </summary>
    public StartupConfigContent SelectConfig(string document, string? url = null, string? sha256 = null)
    {
        var published = Server.Put("config/config-manifest.json", document);
        sha256 ??= HashUtility.ComputeSha256(Encoding.UTF8.GetBytes(document)).ToUpperInvariant();
        var content = new StartupConfigContent(url ?? published, Server.Url("config/"), sha256, "7", "1");
        Services.Register(content);
        return content;
    }

    /// <summary>
    /// The defaults form an acceptable result, although the keys are in reverse order and the
    /// digest is in upper case against the manifest's lower case. Neither difference may lead to a
    /// refusal.
    /// </summary>
    public AssetDeliveryRequiredDownloadResult Result(
        string setId = "p1_home_entry", string manifestId = "release-1", char digit = 'A', bool downloaded = true) =>
        new(setId, AssetDeliveryRequiredSetRequest.P1HomeEntry().KeysOrLabels.Reverse(), manifestId, new(digit, 64), true, downloaded);

    public Task Start(CancellationToken ct = default) => Service.PrepareAsync(Manifest, Server.Url("manifest.json"), ct);

    public void Prepare() => Engine.Await(Start());

    /// <summary>
    /// Assert.Throws wants exactly this type, so a cancellation or a derived exception fails the
    /// test instead of giving a message.
    /// </summary>
    public string FailureMessage() => Assert.Throws<InvalidOperationException>(Prepare).Message;

    public void Dispose()
    {
        // The service goes first, while the engine and server that it may still be using exist.
        Service.Dispose();
        Engine.Dispose();
        Server.Dispose();
    }

    void IStartupProgressReporter.Report(StartupProgressReport report)
    {
        // Progress has to arrive on the engine's main thread, whichever thread a download ran on.
        Assert.True(Engine.Engine.IsMainThread);
        Reports.Add(report);
    }

    Task<bool> IStartupDownloadInteraction.ConfirmDownloadAsync(StartupDownloadSummary summary, CancellationToken cancellationToken)
    {
        // Recorded before the answer, so refused questions count too.
        Questions.Add(summary);
        return Task.FromResult(Consents);
    }

    Task IRemoteResourceCatalogLoader.LoadCatalogsAsync(HotUpdateManifest manifest) => LoadCatalogs();

    public Task<AssetDeliveryDownloadPlan> CreateRequiredPlanAsync(HotUpdateManifest manifest, AssetDeliveryRequiredSetRequest? request)
    {
        PlansMade++;
        // A forced status wins. Otherwise the plan needs the scheduler as soon as a byte is
        // missing, and is ready at 0.
        var status = PlanStatus
            ?? (ResourceBytes > 0 ? AssetDeliveryDownloadPlanStatus.RequiresScheduler : AssetDeliveryDownloadPlanStatus.Ready);
        return Task.FromResult(
            new AssetDeliveryDownloadPlan(request!.RequiredSetId, request.KeysOrLabels, ResourceBytes, [], status, "why"));
    }

    /// <summary>
    /// The plan is not looked at. A Schedule that throws does so at this call, before there is a
    /// task.
    /// </summary>
    public Task<AssetDeliveryRequiredDownloadResult> DownloadRequiredAsync(HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan) =>
        Schedule();

    /// <summary>
    /// Preparation has to manage without the members from here on: if it used one, the exception
    /// would make the test fail.
    /// </summary>
    public bool HasLoadedRemoteCatalogs => throw new NotSupportedException();
    public Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(HotUpdateManifest manifest) => throw new NotSupportedException();
    public Task<IReadOnlyList<string>> UpdateCatalogsAsync(HotUpdateManifest manifest) => throw new NotSupportedException();
    public Task<long> GetDownloadSizeAsync(HotUpdateManifest manifest, IEnumerable<string>? keys) => throw new NotSupportedException();
    public Task DownloadDependenciesAsync(HotUpdateManifest manifest, IEnumerable<string>? keys) => throw new NotSupportedException();
}
