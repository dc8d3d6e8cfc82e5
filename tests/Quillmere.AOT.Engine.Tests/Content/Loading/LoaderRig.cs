/*
 * Publishes a release on a sandbox server and gives tests a simulated device on which to load it.
 * The constructor publishes, then Launch builds what belongs to one process: engine, process
 * state, byte loader and service registry. A test may add services with UsePreparation or
 * UseResourceLayer, then calls Load, or FailureOf and RestartSourceOf where it expects an
 * exception. The rig itself is the logger and the progress, retry and download service, so what
 * happens during a load ends up in Events and Reports. Relaunch replaces the process but keeps the
 * server and the data folder, so added services must be registered again.
 */
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Logging;
using Quillmere.AOT.Network;
using Quillmere.AOT.Services;
using Quillmere.Resource;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Content;

/// <summary>A published release and a device that loads it. The rig plays the boot, the loading screen and the player.</summary>
internal sealed class LoaderRig : IDisposable, IQuillLogger, IStartupProgressReporter, IStartupRetryService, IStartupDownloadInteraction
{
    public const string Entered = TestModules.EnteredLine + "sandbox-1.";

    /// <summary>
    /// Outlives the engine, so files cached before a Relaunch are still there after it.
    /// </summary>
    private readonly TemporaryFolder dataFolder = new();
    private PackagedContentSource? packagedContent;

    /// <summary>
    /// The change receives the default options, a module that is ready to enter and nothing packed,
    /// and returns those to publish.
    /// </summary>
    public LoaderRig(Func<ReleaseOptions, ReleaseOptions>? change = null)
    {
        var options = new ReleaseOptions { Module = TestModules.Ready, Pack = _ => false };
        Sandbox = new TestSandbox(change?.Invoke(options) ?? options);
        Launch();
    }

    public TestSandbox Sandbox { get; }
    public TestEngine Engine { get; private set; } = null!;
    public StartupProcessState State { get; private set; } = null!;
    public ServiceRegistry Services { get; private set; } = null!;
    public StartupDownloadByteLoader Bytes { get; private set; } = null!;

    /// <summary>The loader's callbacks, the prompts to retry and what the module logged, in order.</summary>
    public List<string> Events { get; } = [];

    /// <summary>What the loader announced as its proven and bound manifest.</summary>
    public HotUpdateManifest? LoadedManifest { get; private set; }
    public List<StartupProgressReport> Reports { get; } = [];
    /// <summary>
    /// Called from within the report, so a test can cancel or ask for a restart at exactly the
    /// stage being reported.
    /// </summary>
    public Action<StartupProgressReport>? OnReport { get; set; }
    public Action? OnRetryPrompt { get; set; }

    public PublishedFile AssemblyFile => Sandbox.Release.FileOfType(ManifestFileTypes.Assembly);
    public string CachedAssemblyPath => dataFolder[$"QuillmereRuntimeFileCache/files/{AssemblyFile.Sha256}"];
    public IEnumerable<string> RequestedTypes => Sandbox.RequestedFiles.Select(file => file.Type);

    /// <summary>The names of the assemblies that entered the runtime as bytes.</summary>
    public IEnumerable<string?> LoadedCode => Engine.Engine.Code.Assemblies
        .Where(assembly => assembly is { IsDynamic: false, Location: "" })
        .Select(assembly => assembly.GetName().Name);

    /// <summary>As a new process on the same device.</summary>
    public void Relaunch()
    {
        // The old engine and package are disposed before Launch overwrites the fields that hold
        // them. LoadedManifest and the two callbacks are not reset.
        Quit();
        Launch();
        ForgetHistory();
    }

    public void ForgetHistory()
    {
        Events.Clear();
        Reports.Clear();
        Sandbox.Server.ClearRequests();
    }

    /// <summary>Adds the real content preparation. Without it the loader fetches each file itself.</summary>
    public void UsePreparation()
    {
        Services.Register<IRemoteResourceCatalogLoader>(new NothingToPlan());
        Services.Register<IAssetDeliveryDownloadPlanner>(new NothingToPlan());
        Services.Register<IStartupContentPreparationService>(new StartupContentPreparationService(Services, Bytes, this, 8));
    }

    /// <summary>Content preparation over the real resource layer. That binds the process, so it needs one of its own.</summary>
    public void UseResourceLayer()
    {
        // Has to come first, because it registers NothingToPlan for two of the interfaces that are
        // registered with real implementations below.
        UsePreparation();
        Services.Register<IRemoteResourceCatalogLoader>(new AssetDeliveryRemoteResourceCatalogLoader(Bytes, packagedContent, State));
        Services.Register<IAssetDeliveryDownloadPlanner>(new AssetDeliveryDownloadPlanner());
        Services.Register<IAssetDeliveryDownloadScheduler>(new AssetDeliveryRequiredDownloadScheduler(Services, 6));
    }

    /// <summary>
    /// A null location or digest means the right one of the current release, so a test passes an
    /// empty string to go without a digest. The default digest is in upper case, which makes
    /// ordinary loads show that case does not matter.
    /// </summary>
    public ManifestHotUpdateRuntimeLoader CreateLoader(
        string? location = null,
        string? sha256 = null,
        string dataMode = "cdn",
        bool reuse = false,
        bool editor = false,
        CancellationToken cancellationToken = default) =>
        new(
            Bytes,
            location ?? Sandbox.Release.ManifestUrl,
            sha256 ?? Sandbox.Release.ManifestFile.Sha256.ToUpperInvariant(),
            manifest =>
            {
                LoadedManifest = manifest;
                Events.Add("manifest");
            },
            () => Events.Add("side effect"),
            () => Events.Add("entry"),
            editor,
            dataMode,
            cancellationToken,
            reuse,
            Sandbox.Release.ResourcesBase)
        { ProcessState = State };

    /// <summary>
    /// The context starts with an empty manifest; the one the loader has proven arrives through the
    /// callback in CreateLoader.
    /// </summary>
    public Task Start(ManifestHotUpdateRuntimeLoader? loader = null) =>
        (loader ?? CreateLoader()).InvokeAsync(new HotUpdateContext(Services, new HotUpdateManifest(), this));

    public void Load(ManifestHotUpdateRuntimeLoader? loader = null) => Engine.Await(Start(loader));

    /// <summary>
    /// Assert.Throws wants this exact type, so an exception derived from InvalidOperationException
    /// fails the test too.
    /// </summary>
    public string FailureOf(ManifestHotUpdateRuntimeLoader? loader = null) =>
        Assert.Throws<InvalidOperationException>(() => Load(loader)).Message;

    public string? RestartSourceOf(ManifestHotUpdateRuntimeLoader? loader = null) =>
        Assert.Throws<StartupProcessRestartRequiredException>(() => Load(loader)).SourceCode;

    public void Dispose()
    {
        // The engine and the open package go first, as they work on files that belong to the
        // sandbox and the data folder.
        Quit();
        Sandbox.Dispose();
        dataFolder.Dispose();
    }

    void IQuillLogger.Info(string message) => Events.Add(message);

    /// <summary>
    /// A warning or an error throws where it is logged, so tests need not look for them in Events.
    /// </summary>
    void IQuillLogger.Warning(string message) => Assert.Fail(message);

    void IQuillLogger.Error(string message) => Assert.Fail(message);

    void IStartupProgressReporter.Report(StartupProgressReport report)
    {
        // Also a check on the loader: progress has to be reported on the engine's main thread.
        Assert.True(Engine.Engine.IsMainThread);
        Reports.Add(report);
        OnReport?.Invoke(report);
    }

    /// <summary>
    /// Grants the retry at once, so a test whose fault persists has to end the loop from
    /// OnRetryPrompt. Launch does not register the rig for this service; a test that wants prompts
    /// does so itself.
    /// </summary>
    Task IStartupRetryService.WaitForRetryAsync(string? reasonCode)
    {
        Events.Add($"retry {reasonCode}");
        OnRetryPrompt?.Invoke();
        return Task.CompletedTask;
    }

    Task<bool> IStartupDownloadInteraction.ConfirmDownloadAsync(StartupDownloadSummary summary, CancellationToken cancellationToken) =>
        Task.FromResult(true);

    private void Launch()
    {
        // The engine has to exist before the package is opened, since CreateForCurrentPlayer
        // depends on the current one and its PackageFile.
        Engine = new TestEngine(app => app with { DataFolder = dataFolder.Path, PackageFile = Sandbox.PackagePath });
        State = new StartupProcessState();
        packagedContent = PackagedContentSource.CreateForCurrentPlayer();
        Bytes = new StartupDownloadByteLoader(DefaultByteLoaderFactory.Create(), packagedContent: packagedContent);
        Services = new ServiceRegistry();
        Services.Register<IStartupProgressReporter>(this);
    }

    private void Quit()
    {
        packagedContent?.Dispose();
        Engine.Dispose();
    }

    /// <summary>
    /// Answers with an empty plan that is Ready, so preparation is left with the manifest's own
    /// files. The members that throw would show a call that this setup does not expect.
    /// </summary>
    private sealed class NothingToPlan : IRemoteResourceCatalogLoader, IAssetDeliveryDownloadPlanner
    {
        public Task LoadCatalogsAsync(HotUpdateManifest manifest) => Task.CompletedTask;

        public Task<AssetDeliveryDownloadPlan> CreateRequiredPlanAsync(HotUpdateManifest manifest, AssetDeliveryRequiredSetRequest? set) =>
            Task.FromResult(new AssetDeliveryDownloadPlan(set!.RequiredSetId, [], 0, [], AssetDeliveryDownloadPlanStatus.Ready, ""));

        public bool HasLoadedRemoteCatalogs => throw new NotSupportedException();
        public Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync(HotUpdateManifest manifest) => throw new NotSupportedException();
        public Task<IReadOnlyList<string>> UpdateCatalogsAsync(HotUpdateManifest manifest) => throw new NotSupportedException();
        public Task<long> GetDownloadSizeAsync(HotUpdateManifest manifest, IEnumerable<string>? keys) => throw new NotSupportedException();
        public Task DownloadDependenciesAsync(HotUpdateManifest manifest, IEnumerable<string>? keys) => throw new NotSupportedException();
    }
}
