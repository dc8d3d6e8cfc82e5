using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Content;

/// <summary>
/// Keeps verified copies of a manifest's runtime files, so that a later start need not download them again. Only bytes that match
/// their manifest entry are ever stored. All hashing and file work happens on worker threads.
/// </summary>
internal sealed class ManifestManagedRuntimeFileCache
{
    private const string CacheDirectoryName = "QuillmereRuntimeFileCache";

    private readonly WorkerGate indexGate = new();
    private readonly IRuntimeFileStore store;
    private readonly PersistentFileStore? disk;
    private long integrityHashCount;

    public ManifestManagedRuntimeFileCache(string? rootPath = null, ManifestManagedFileCacheMode? cacheMode = null)
    {
        if (ManifestManagedFileCachePolicy.SupportsPersistentStorage(cacheMode ?? ManifestManagedFileCachePolicy.CurrentMode))
            store = disk = new PersistentFileStore(string.IsNullOrWhiteSpace(rootPath) ? DefaultRootPath : rootPath, Engine.Current.Clock);
        else
            store = new CurrentBootFileStore();
    }

    public long PersistentReadCount => disk?.ReadCount ?? 0;

    public long PersistentWriteCount => disk?.WriteCount ?? 0;

    public long PersistentIndexWriteCount => disk?.IndexWriteCount ?? 0;

    public long IntegrityHashCount => Interlocked.Read(ref integrityHashCount);

    public static string DefaultRootPath => Path.Combine(Engine.Current.App.DataFolder, CacheDirectoryName);

    /// <summary>
    /// The fast path, which proves nothing. The caller proves the bytes, then commits a download, or invalidates a bad hit and loads again.
    /// </summary>
    public async Task<RuntimeFileBytes> LoadBytesAsync(HotUpdateManifestFile file, string? resolvedUrl, IByteLoader byteLoader)
    {
        ArgumentNullException.ThrowIfNull(byteLoader);
        ValidateCacheableRuntimeFile(file);

        if (await indexGate.RunAsync(() => store.Find(file)?.Read()) is { } cached)
            return new RuntimeFileBytes(cached, CacheHit: true);

        if (string.IsNullOrWhiteSpace(resolvedUrl))
            throw Failure("required runtime file has no URL", file);

        StartupLaunchStages.ReachRemoteDownload(resolvedUrl);
        return new RuntimeFileBytes(await FetchAsync(file, resolvedUrl, byteLoader), CacheHit: false);
    }

    /// <summary>Loads a file no further than its size, so that a longer one fails as a size mismatch. Proves and stores nothing.</summary>
    public static async Task<byte[]> FetchAsync(HotUpdateManifestFile file, string url, IByteLoader byteLoader)
    {
        try
        {
            return await byteLoader.LoadBytesAsync(url, file.sizeBytes);
        }
        catch (Exception failure) when (ByteLimitExceededException.Behind(failure) is { } refusal)
        {
            throw new InvalidOperationException(RuntimeFileRules.SizeMismatch(file, $"more than {file.sizeBytes}"), refusal);
        }
    }

    /// <summary>Proves the bytes and stores them. Outside a batch, every commit rewrites the whole index.</summary>
    public Task CommitVerifiedAsync(HotUpdateManifestFile file, byte[]? bytes) => Task.Run(() =>
    {
        ValidateCacheableRuntimeFile(file);
        if (bytes is null || bytes.Length != file.sizeBytes)
            throw Failure("verified bytes have invalid size", file);
        if (!Matches(file, new MemoryStream(bytes)))
            throw Failure("verified bytes have invalid sha256", file);

        return indexGate.RunAsync(() => store.Store(file, bytes));
    });

    /// <summary>Deletes the stored copy, and with it that of every other entry with the same digest.</summary>
    public Task InvalidateAsync(HotUpdateManifestFile? file) =>
        file is null ? Task.CompletedTask : indexGate.RunAsync(() => store.Forget(file));

    public Task<bool> IsVerifiedCachedAsync(HotUpdateManifestFile file) => ProveStoredCopyAsync(file, copy =>
    {
        using var content = copy.Open();
        return Matches(file, content);
    });

    public Task<byte[]?> TryLoadVerifiedCachedBytesAsync(HotUpdateManifestFile file) => ProveStoredCopyAsync(file, copy =>
    {
        var bytes = copy.ReadPrivate();
        return Matches(file, new MemoryStream(bytes)) ? bytes : null;
    });

    /// <summary>Defers index saves until the matching end. Batches nest.</summary>
    public Task BeginBatchIndexUpdatesAsync() => disk is null ? Task.CompletedTask : indexGate.RunAsync(disk.BeginBatch);

    public Task EndBatchIndexUpdatesAsync() => disk is null ? Task.CompletedTask : indexGate.RunAsync(disk.EndBatch);

    /// <summary>Deletes the stored files whose digest is not in the set. An empty set deletes nothing. Never fails.</summary>
    public Task PruneUnreferencedFilesAsync(IReadOnlyCollection<string>? retainedSha256s)
    {
        if (disk is null || retainedSha256s is not { Count: > 0 })
            return Task.CompletedTask;

        var retained = new HashSet<string>(retainedSha256s, StringComparer.OrdinalIgnoreCase);
        return indexGate.RunAsync(() =>
        {
            try
            {
                disk.Prune(retained);
            }
            catch (Exception)
            {
                // What is left over only takes up space, and the next prune tries again.
            }
        });
    }

    // Only the lookup holds the gate, so that several proofs can run at once.
    private Task<T?> ProveStoredCopyAsync<T>(HotUpdateManifestFile file, Func<IStoredCopy, T?> prove) => Task.Run(async () =>
    {
        ValidateCacheableRuntimeFile(file);
        var copy = await indexGate.RunAsync(() => store.Find(file));
        try
        {
            return copy is null ? default : prove(copy);
        }
        catch (IOException failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
        {
            return default;
        }
    });

    private bool Matches(HotUpdateManifestFile file, Stream content)
    {
        if (content.Length != file.sizeBytes)
            return false;

        Interlocked.Increment(ref integrityHashCount);
        return HashUtility.DigestsMatch(HashUtility.ComputeSha256(content), file.sha256);
    }

    private static void ValidateCacheableRuntimeFile(HotUpdateManifestFile? file)
    {
        if (!file.IsCacheableRuntimeFile())
            throw Failure("runtime file is not cacheable", file);
    }

    private static InvalidOperationException Failure(string reason, HotUpdateManifestFile? file) =>
        RuntimeFileRules.CacheFailure($"{reason}: {file?.ResolveEntryId()}");

    /// <param name="CacheHit">True when the bytes are the stored ones and have had only a length test; false when just loaded.</param>
    public readonly record struct RuntimeFileBytes(byte[] Bytes, bool CacheHit);
}
