namespace Quillmere.Framework.Assets;

/// <summary>
/// Content by key: catalogs say which bundle holds it, and bundles come from the network, the cache or the application package.
/// Every operation returns a handle at once, reports failure through that handle, and holds what it loaded until the
/// handle is released.
/// </summary>
public sealed partial class AssetSystem
{
    private readonly Engine engine;
    private readonly Downloader downloader;
    private readonly LocalFiles files;
    private readonly BundleSupply supply;
    private readonly OpenBundles bundles;
    private readonly HashSet<AssetHandle> liveHandles = [];

    internal AssetSystem(Engine engine)
    {
        this.engine = engine;
        Cache = new BundleCache(Path.Combine(engine.App.DataFolder, "QuillmereBundleCache"), engine.Clock);
        downloader = new Downloader(engine.Http, engine.Clock);
        files = new LocalFiles(engine.App.TemporaryFolder);
        supply = new BundleSupply(this, new BundleInstaller(Cache, downloader), files);
        bundles = new OpenBundles(supply, files);
    }

    public BundleCache Cache { get; }

    /// <summary>The folder of the application package where a catalog that ships with the application lies.</summary>
    public string RuntimePath => engine.App.PackedAssetsRoot + "/Catalog";

    /// <summary>Rewrites a location's internal id. Asked at every use; an exception fails the operation that asked.</summary>
    public Func<AssetLocation, string>? IdTransform { get; set; }

    /// <summary>
    /// What the bundle at a transformed id must be, in place of what its catalog declares; null leaves it to the catalog.
    /// Bytes that differ are neither cached nor used.
    /// </summary>
    public Func<string, BundleDigest?>? ExpectedBundle { get; set; }

    public IList<BundleProvider> Providers { get; } = [new BundleProvider()];

    public int MaxConcurrentRequests
    {
        get => downloader.Gate.Limit;
        set => downloader.Gate.Limit = value;
    }

    /// <summary>Handles that have not been released.</summary>
    public int LiveHandleCount => liveHandles.Count;

    public int OpenBundleCount => bundles.Count;

    public string TransformId(AssetLocation location) => IdTransform is null ? location.InternalId : IdTransform(location);

    /// <summary>The bytes that <see cref="Download"/> would fetch. Fails for a key that no catalog has.</summary>
    public AssetHandle<long> GetDownloadSize(IEnumerable<string> keys) => Start(async handle =>
        (await supply.FindMissingAsync(BundlesFor(keys), handle.Abandoned)).Sum(bundle => bundle.Size));

    /// <summary>
    /// Gets every bundle that the keys need onto the device, and gives the bytes fetched. Fails for a key that no catalog has.
    /// </summary>
    public AssetHandle<long> Download(IEnumerable<string> keys) => StartLogged("A download", async handle =>
    {
        var needed = BundlesFor(keys);
        handle.Meter.Expect(await supply.FindMissingAsync(needed, handle.Abandoned));
        await supply.ProvideAsync(needed, handle);
        return handle.Progress.DownloadedBytes;
    });

    /// <summary>Reads a file that no catalog lists: a path, a file URI or a location inside the application package.</summary>
    public Task<byte[]> ReadLocalFileAsync(string location) =>
        Task.Run(() => TryReadLocal(location) ?? throw new FileNotFoundException($"There is no '{location}'."));

    internal string ExpandPlaceholder(string id)
    {
        if (!AssetPaths.StartsWithPlaceholder(id))
            return id;

        var end = id.IndexOf(')') + 1;
        var (placeholder, rest) = (id[..end], id[end..]);
        if (!rest.StartsWith('/') || rest.Split('/', '\\').Contains(".."))
            throw new InvalidDataException($"The internal id leaves its folder: {id}");

        return placeholder switch
        {
            AssetPaths.RuntimePlaceholder => RuntimePath,
            AssetPaths.DataPlaceholder => engine.App.DataFolder,
            _ => engine.App.PackedAssetsRoot,
        } + rest;
    }

    internal void Shutdown()
    {
        foreach (var handle in liveHandles.ToArray())
            handle.Release();
        bundles.Dispose();
        files.Dispose();
    }

    private List<AssetLocation> BundlesFor(IEnumerable<string> keys) => AssetLocation.BundlesOf(keys.SelectMany(key => Require(key, null)));

    // Callers boil these failures down to null, false or a fixed message. A warning, since a lost connection is no crash to report.
    private AssetHandle<T> StartLogged<T>(string activity, Func<AssetHandle, Task<T>> operation) => Start(async handle =>
    {
        try
        {
            return await operation(handle);
        }
        catch (Exception error) when (handle.IsValid && error is not UnknownKeyException)
        {
            Log.Warning($"[Assets] {activity} failed: {error.GetType().Name}: {error.Message}");
            throw;
        }
    });

    private AssetHandle<T> Start<T>(Func<AssetHandle, Task<T>> operation)
    {
        var handle = new AssetHandle<T>(released => liveHandles.Remove(released));
        liveHandles.Add(handle);
        _ = handle.RunAsync(operation);
        return handle;
    }
}
