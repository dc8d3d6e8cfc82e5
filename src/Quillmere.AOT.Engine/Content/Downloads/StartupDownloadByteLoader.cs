using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Content;

/// <summary>
/// The one byte loader of the process. For a URL registered with its digest and size it delivers only proven bytes, from the cheapest
/// source, with one load per content at a time. Any other URL passes to the network unproven. Judging a URL is the caller's business.
/// </summary>
internal sealed partial class StartupDownloadByteLoader
    : IStartupPayloadByteLoader, IStartupByteDownloadProgressSource, IStartupVerifiedByteSnapshotSource
{
    public const int DefaultSnapshotBudgetBytes = 8 * 1024 * 1024;
    public const int DefaultMaxConcurrentDownloads = 8;
    public const int MaxVerifiedSnapshotEntries = 256;

    private readonly IByteLoader inner;
    private readonly IPackagedContentSource? packagedContent;
    private readonly ManifestManagedRuntimeFileCache cache;
    private readonly WorkerGate downloadGate;
    private readonly VerifiedSnapshots snapshots;

    private readonly Lock stateGate = new();
    private readonly Dictionary<string, HotUpdateManifestFile> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HotUpdateManifestFile> filesByContent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> rememberedDocuments = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<byte[]>> pending = new(StringComparer.Ordinal);
    private long integrityHashCount;

    public StartupDownloadByteLoader(
        IByteLoader inner,
        string? cacheRoot = null,
        ManifestManagedFileCacheMode? cacheMode = null,
        int maxConcurrentDownloads = DefaultMaxConcurrentDownloads,
        IPackagedContentSource? packagedContent = null,
        int snapshotBudgetBytes = DefaultSnapshotBudgetBytes)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxConcurrentDownloads);
        ArgumentOutOfRangeException.ThrowIfNegative(snapshotBudgetBytes);

        this.inner = inner;
        this.packagedContent = packagedContent;
        cache = new ManifestManagedRuntimeFileCache(cacheRoot, cacheMode);
        downloadGate = new WorkerGate(maxConcurrentDownloads);
        snapshots = new VerifiedSnapshots(snapshotBudgetBytes);

        if (inner is IStartupByteDownloadProgressSource source)
            source.DownloadProgress += (url, downloaded, total) => DownloadProgress?.Invoke(url, downloaded, total);
    }

    /// <summary>Raised on worker threads.</summary>
    public event Action<string, long, long>? DownloadProgress;

    public long VerifiedSnapshotHitCount => snapshots.HitCount;

    public long VerifiedSnapshotFallbackCount => snapshots.FallbackCount;

    public int RetainedSnapshotBytes => snapshots.Retained.Bytes;

    public int RetainedSnapshotCount => snapshots.Retained.Count;

    public long PersistentReadCount => cache.PersistentReadCount;

    public long PersistentWriteCount => cache.PersistentWriteCount;

    public long PersistentIndexWriteCount => cache.PersistentIndexWriteCount;

    public long IntegrityHashCount => cache.IntegrityHashCount + Interlocked.Read(ref integrityHashCount);

    /// <summary>Binds a URL to one content for the rest of the process.</summary>
    public void RegisterFile(string? url, HotUpdateManifestFile? file)
    {
        if (file is not { sizeBytes: > 0 } || string.IsNullOrWhiteSpace(url) || !HashUtility.IsSha256(file.sha256))
            throw new InvalidOperationException("startup_download_file_descriptor_invalid");

        var key = ContentKey.Of(file);
        lock (stateGate)
        {
            if (files.TryGetValue(url, out var registered) && registered.id != key)
                throw new InvalidOperationException("startup_download_url_content_changed");

            filesByContent.TryAdd(key, Describe(url, file));
            files[url] = filesByContent[key];
            snapshots.Nominate(file);
        }
    }

    /// <summary>Proves a document and serves it from memory to every later load of exactly this URL.</summary>
    public void RememberVerifiedBytes(string? url, byte[]? bytes, string? expectedSha256) =>
        Remember(url, bytes, expectedSha256, copy => HashesTo(copy, expectedSha256));

    /// <summary>As <see cref="RememberVerifiedBytes"/>, for a caller that has just proven these very bytes to have this digest.</summary>
    internal void RememberHashedBytes(string? url, byte[]? bytes, string? sha256) => Remember(url, bytes, sha256, _ => true);

    private void Remember(string? url, byte[]? bytes, string? sha256, Func<byte[], bool> proves)
    {
        var copy = bytes?.ToArray();
        if (copy is null || string.IsNullOrWhiteSpace(url) || !HashUtility.IsSha256(sha256) || !proves(copy))
            throw new InvalidOperationException("startup_descriptor_integrity_mismatch");

        lock (stateGate)
            rememberedDocuments[url] = copy;
    }

    public Task<byte[]> LoadBytesAsync(string uriOrPath) => LoadBytesAsync(uriOrPath, DownloadLimits.WholeBodyBytes);

    /// <summary>A registered URL is bounded by its file's size, whatever the limit says.</summary>
    public Task<byte[]> LoadBytesAsync(string uriOrPath, long maxBytes) => LoadAsync(uriOrPath, maxBytes, startupPayload: false);

    public Task<byte[]> LoadPayloadBytesAsync(string url) => LoadPayloadBytesAsync(url, DownloadLimits.WholeBodyBytes);

    /// <inheritdoc cref="LoadBytesAsync(string, long)"/>
    public Task<byte[]> LoadPayloadBytesAsync(string url, long maxBytes) => LoadAsync(url, maxBytes, startupPayload: true);

    /// <summary>Loads a registered URL. The token does not stop the load, which others may share and which still fills the cache.</summary>
    public async Task<byte[]> LoadVerifiedAsync(string url, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var file = RegisteredFile(url);
        var bytes = RememberedDocument(url) is { } document
            ? await Task.Run(() => ProveAndOffer(file, [.. document]), CancellationToken.None)
            : await JoinOrStartLoad(url, file.sizeBytes, startupPayload: false);
        cancellationToken.ThrowIfCancellationRequested();
        return bytes;
    }

    /// <summary>Whether a registered URL can be served without the network. Also caches a local copy and takes its snapshot.</summary>
    public async Task<bool> IsCachedAsync(string url, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var file = RegisteredFile(url);
        var isLocal = await Task.Run(() => HasLocalCopyAsync(url, file, cancellationToken), cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        return isLocal;
    }

    public Task BeginBatchCacheCommitsAsync() => cache.BeginBatchIndexUpdatesAsync();

    public Task EndBatchCacheCommitsAsync() => cache.EndBatchIndexUpdatesAsync();

    /// <summary>Deletes the cached files that neither a registered file nor one of the extra digests names.</summary>
    public Task PruneUnusedPersistentCacheAsync(IEnumerable<string?>? extraRetainedSha256s)
    {
        List<string?> digests = [.. extraRetainedSha256s ?? []];
        lock (stateGate)
            digests.AddRange(filesByContent.Values.Select(file => file.sha256));

        return cache.PruneUnreferencedFilesAsync([.. digests.OfType<string>().Where(HashUtility.IsSha256)]);
    }

    public bool TryCopyVerifiedBytes(string? expectedSha256, long expectedSizeBytes, [NotNullWhen(true)] out byte[]? bytes) =>
        (bytes = snapshots.TryCopy(expectedSha256, expectedSizeBytes)) is not null;

    public void ReleaseVerifiedSnapshots() => snapshots.Release();

    // Keyed by content and marked required, so that the cache accepts optional files too and keeps one entry per content.
    private static HotUpdateManifestFile Describe(string url, HotUpdateManifestFile file) => new()
    {
        id = ContentKey.Of(file),
        logicalPath = file.logicalPath,
        path = file.path,
        type = file.type,
        url = url,
        sha256 = file.sha256,
        sizeBytes = file.sizeBytes,
        required = true,
    };

    private HotUpdateManifestFile RegisteredFile(string url)
    {
        lock (stateGate)
            return files.GetValueOrDefault(url) ?? throw new InvalidOperationException("startup_download_file_not_registered");
    }

    private byte[]? RememberedDocument(string url)
    {
        lock (stateGate)
            return rememberedDocuments.GetValueOrDefault(url);
    }

    // A document held in memory keeps the bound of the load, as if it had just arrived.
    private Task<byte[]> LoadAsync(string url, long maxBytes, bool startupPayload)
    {
        if (RememberedDocument(url) is not { } document)
            return JoinOrStartLoad(url, maxBytes, startupPayload);

        try
        {
            return Task.FromResult(ByteLimitExceededException.Within(document, url, BoundOf(url, maxBytes)));
        }
        catch (ByteLimitExceededException refusal)
        {
            return Task.FromException<byte[]>(refusal);
        }
    }

    private long BoundOf(string url, long maxBytes)
    {
        lock (stateGate)
            return files.GetValueOrDefault(url)?.sizeBytes ?? maxBytes;
    }

    private Task<byte[]> JoinOrStartLoad(string url, long maxBytes, bool startupPayload)
    {
        lock (stateGate)
        {
            var file = files.GetValueOrDefault(url);
            var key = file?.id ?? $"url:{maxBytes}:{url}";
            if (pending.TryGetValue(key, out var running))
                return running;

            var load = downloadGate.RunAsync(
                () => file is null ? LoadUnprovenAsync(url, maxBytes, startupPayload) : LoadProvenAsync(url, file));
            var completion = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            pending[key] = completion.Task;
            _ = load.ContinueWith(ended => CompleteLoad(key, ended, completion), TaskScheduler.Default);
            return completion.Task;
        }
    }

    // Removed first, so that a caller who sees a failure and asks again gets a new load.
    private void CompleteLoad(string key, Task<byte[]> ended, TaskCompletionSource<byte[]> completion)
    {
        lock (stateGate)
            pending.Remove(key);

        completion.SetFromTask(ended);
    }
}
