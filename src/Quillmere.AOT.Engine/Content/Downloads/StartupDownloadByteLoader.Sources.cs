using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Content;

// Where bytes come from and how they are proven. Loads and cache checks run this on worker threads.
internal sealed partial class StartupDownloadByteLoader
{
    private Task<byte[]> LoadUnprovenAsync(string url, long maxBytes, bool startupPayload)
    {
        if (startupPayload)
            StartupLaunchStages.ReachRemoteDownload(url);

        return inner.LoadBytesAsync(url, maxBytes);
    }

    private async Task<byte[]> LoadProvenAsync(string url, HotUpdateManifestFile file)
    {
        // Decided once: only bytes that nobody else can change between the proof and the offer may become a snapshot.
        var retain = snapshots.CanRetain(file);
        byte[] Own(byte[] bytes) => retain ? [.. bytes] : bytes;

        var proven = await ReadPackagedAsync(file, CancellationToken.None) is { } packaged
            ? Verify(file, Own(packaged))
            : await LoadThroughCacheAsync(url, file, Own);

        if (retain)
            snapshots.Offer(file, proven);

        return proven;
    }

    private async Task<byte[]> LoadThroughCacheAsync(string url, HotUpdateManifestFile file, Func<byte[], byte[]> own)
    {
        var loaded = await cache.LoadBytesAsync(file, url, inner);
        var bytes = own(loaded.Bytes);
        if (loaded.CacheHit)
        {
            if (Matches(file, bytes))
                return bytes;

            await cache.InvalidateAsync(file);
            loaded = await cache.LoadBytesAsync(file, url, inner);
            bytes = own(loaded.Bytes);
        }

        if (loaded.CacheHit)
            return Verify(file, bytes);

        await cache.CommitVerifiedAsync(file, bytes);
        return bytes;
    }

    private async Task<bool> HasLocalCopyAsync(string url, HotUpdateManifestFile file, CancellationToken cancellationToken)
    {
        if (RememberedDocument(url) is { } document)
        {
            await CommitAndOfferAsync(file, document);
            return true;
        }

        var isStored = snapshots.CanRetain(file)
            ? await TrySnapshotStoredCopyAsync(file, cancellationToken)
            : await HasIntactStoredCopyAsync(file, cancellationToken);
        if (isStored)
            return true;
        if (!RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) || !uri.IsFile)
            return false;

        await CommitAndOfferAsync(file, await ManifestManagedRuntimeFileCache.FetchAsync(file, url, inner));
        return true;
    }

    private async Task<bool> HasIntactStoredCopyAsync(HotUpdateManifestFile file, CancellationToken cancellationToken) =>
        (packagedContent is not null && await packagedContent.VerifyAsync(file.sha256, file.sizeBytes, file.type, cancellationToken))
        || await cache.IsVerifiedCachedAsync(file);

    private async Task<bool> TrySnapshotStoredCopyAsync(HotUpdateManifestFile file, CancellationToken cancellationToken)
    {
        var proven = await ReadPackagedAsync(file, cancellationToken) is { } packaged
            ? Verify(file, [.. packaged])
            : await cache.TryLoadVerifiedCachedBytesAsync(file);
        if (proven is not null)
            snapshots.Offer(file, proven);

        return proven is not null;
    }

    private Task<byte[]?> ReadPackagedAsync(HotUpdateManifestFile file, CancellationToken cancellationToken) =>
        packagedContent?.ReadAsync(file.sha256, file.sizeBytes, file.type, cancellationToken) ?? Task.FromResult<byte[]?>(null);

    private async Task CommitAndOfferAsync(HotUpdateManifestFile file, byte[] bytes)
    {
        byte[] copy = [.. bytes];
        await cache.CommitVerifiedAsync(file, copy);
        snapshots.Offer(file, copy);
    }

    private byte[] ProveAndOffer(HotUpdateManifestFile file, byte[] bytes)
    {
        snapshots.Offer(file, Verify(file, bytes));
        return bytes;
    }

    private byte[] Verify(HotUpdateManifestFile file, byte[] bytes) =>
        Matches(file, bytes) ? bytes : throw new InvalidOperationException("startup_download_file_integrity_mismatch");

    private bool Matches(HotUpdateManifestFile file, byte[] bytes) => bytes.Length == file.sizeBytes && HashesTo(bytes, file.sha256);

    private bool HashesTo(byte[] bytes, string? sha256)
    {
        Interlocked.Increment(ref integrityHashCount);
        return HashUtility.DigestsMatch(HashUtility.ComputeSha256(bytes), sha256);
    }
}
