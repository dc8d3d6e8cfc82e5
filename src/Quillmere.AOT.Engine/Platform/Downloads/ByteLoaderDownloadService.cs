/*
 * Downloads a file through the byte loader, hashes it and checks it against the size and digest
 * the request declares. DownloadBytesAsync returns the bytes themselves, while
 * DownloadToStagingAsync writes them to a file and returns a handle for LocalFileCacheService to
 * commit. Both share LoadAsync and ValidateBytes, and both turn cancellation and failures into
 * result codes instead of throwing. The retryable flag separates what may pass on another try from
 * what would fail the same way again.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>Checked downloads for the gameplay module, into memory or into the staging area.</summary>
public sealed class ByteLoaderDownloadService(IByteLoader byteLoader, string? stagingRoot = null) : IDownloadService
{
    /// <summary>
    /// The largest memory limit a staging request may carry: 8 MiB, or 8,388,608 bytes.
    /// </summary>
    public const long MaxSafeStagingBytesInMemory = 8 * 1024 * 1024;

    /// <summary>
    /// One hour. It sets the handle's expiry, after which the file cache refuses to commit it.
    /// </summary>
    private const long StagingLifetimeMs = 60 * 60 * 1000;
    private const string Cancelled = "cancelled";
    private const string ContentTooLarge = "contentTooLarge";

    private readonly IByteLoader byteLoader = byteLoader ?? throw new ArgumentNullException(nameof(byteLoader));
    private readonly string stagingRoot = StagingArea.RootOrDefault(stagingRoot);

    public async Task<DownloadBytesResult> DownloadBytesAsync(DownloadRequest request, CancellationToken cancellationToken)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            if (string.IsNullOrWhiteSpace(request.Url))
                return new(DownloadBytesStatus.Failed, null, "invalidUrl", Retryable: false, 0, "");

            var received = await LoadAsync(request, cancellationToken);
            // A defect gives the Failed status but the received bytes still go back with it, so
            // callers must look at the status before using them.
            var defect = ValidateBytes(request, received);
            var status = defect is null ? DownloadBytesStatus.Success : DownloadBytesStatus.Failed;
            return new(status, received.Bytes, defect, Retryable: false, received.Bytes.Length, received.Sha256);
        }
        catch (OperationCanceledException)
        {
            return new(DownloadBytesStatus.Cancelled, null, Cancelled, Retryable: true, 0, "");
        }
        catch (Exception failure) when (ByteLimitExceededException.Behind(failure) is not null)
        {
            // Not retryable, because the same request would run into the same limit again. This
            // catch has to stand before the general one, which reports failures as retryable.
            return new(DownloadBytesStatus.Failed, null, ContentTooLarge, Retryable: false, 0, "");
        }
        catch (Exception failure)
        {
            return new(DownloadBytesStatus.Failed, null, MapDownloadError(failure), Retryable: true, 0, "");
        }
    }

    public async Task<DownloadStagingResult> DownloadToStagingAsync(DownloadRequest request, CancellationToken cancellationToken)
    {
        // Declared outside the try so that failure results can tell what had arrived: nothing if
        // the load failed, but the real length and digest if writing the staged file did.
        var received = new Received([], "");
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            // Refuses before any transfer. A limit of 1,000,000 with 400,000 expected bytes
            // passes; a limit of zero, one above the 8 MiB cap, or an expected size that is null
            // or above the limit does not.
            if (StagingRefusal(request) is { } refusal)
                return Result(DownloadStagingStatus.Failed, refusal);

            received = await LoadAsync(request, cancellationToken);
            // Stage runs only for bytes that passed validation, so a handle is not issued for a
            // defective download.
            return ValidateBytes(request, received) is { } defect
                ? Result(DownloadStagingStatus.Failed, defect)
                : Result(DownloadStagingStatus.Success, "") with { Handle = Stage(request, received) };
        }
        catch (OperationCanceledException)
        {
            return Result(DownloadStagingStatus.Cancelled, Cancelled, retryable: true);
        }
        catch (Exception failure) when (ByteLimitExceededException.Behind(failure) is not null)
        {
            return Result(DownloadStagingStatus.Failed, ContentTooLarge);
        }
        catch (Exception failure)
        {
            return Result(DownloadStagingStatus.Failed, MapDownloadError(failure), retryable: true);
        }

        // Reads the received variable at the moment of the call, so the same helper serves the
        // paths before and after the load.
        DownloadStagingResult Result(DownloadStagingStatus status, string errorCode, bool retryable = false) =>
            new(status, Handle: null, errorCode, retryable, received.Bytes.Length, received.Sha256);
    }

    private async Task<Received> LoadAsync(DownloadRequest request, CancellationToken cancellationToken)
    {
        // A null answer from the loader counts as an empty body, which then goes through the same
        // checks.
        var bytes = await byteLoader.LoadBytesAsync(request.Url, BoundOf(request)) ?? [];
        // The loader is not given the token, so a cancellation during the transfer takes effect
        // here, before hashing and staging.
        cancellationToken.ThrowIfCancellationRequested();
        return new Received(bytes, HashUtility.ComputeSha256(bytes));
    }

    private DownloadStagingHandle Stage(DownloadRequest request, Received received)
    {
        var createdAt = PlatformTime.UnixNowMs();
        var stagingId = Guid.NewGuid().ToString("N");
        // The file name must be derived from the id in the handle, because the cache compares the
        // two before it commits.
        var path = Path.Combine(stagingRoot, StagingArea.FileNameOf(stagingId));
        AtomicFile.Write(path, received.Bytes, durable: false);

        // The manifest id and hash, file id and category are copied from the request; the cache
        // later matches them against what the committer expects. The size and digest are those
        // measured on the received bytes, not the declared ones.
        return new DownloadStagingHandle(
            stagingId,
            ProfileId: "",
            request.RuntimeManifestId,
            request.RuntimeManifestHash,
            FileId: request.Id,
            request.Category,
            SourceUrlHash: HashUtility.ComputeSha256OfText(request.Url),
            path,
            received.Bytes.Length,
            received.Sha256,
            createdAt,
            ExpiresAtUnixMs: createdAt + StagingLifetimeMs);
    }

    // The whole download passes through memory, so only a file that is declared to be small may be staged.
    private static string? StagingRefusal(DownloadRequest request) => request switch
    {
        _ when string.IsNullOrWhiteSpace(request.Url) => "invalidUrl",
        { MaxBytesInMemory: > 0 and <= MaxSafeStagingBytesInMemory } when request.ExpectedBytes <= request.MaxBytesInMemory => null,
        _ => "unsupportedLargeStaging",
    };

    /// <summary>
    /// Returns the first defect found, or null. The size checks come before the digest, so a
    /// truncated body is reported as a size mismatch and not as a hash mismatch. A limit, size or
    /// digest that the request leaves out is not checked.
    /// </summary>
    private static string? ValidateBytes(DownloadRequest request, Received received)
    {
        if (request.MaxBytesInMemory > 0 && received.Bytes.Length > request.MaxBytesInMemory)
            return ContentTooLarge;
        if (request.ExpectedBytes is { } expected && expected != received.Bytes.Length)
            return "sizeMismatch";
        if (!string.IsNullOrWhiteSpace(request.ExpectedSha256) && !HashUtility.DigestsMatch(request.ExpectedSha256, received.Sha256))
            return "hashMismatch";

        return null;
    }

    // What the caller allows in memory: a body past it is refused while it streams, and one announced as longer is not read at all.
    private static long BoundOf(DownloadRequest request) =>
        request.MaxBytesInMemory > 0 ? request.MaxBytesInMemory : DownloadLimits.WholeBodyBytes;

    /// <summary>
    /// Gives stable codes for the failures a caller can tell apart; everything else becomes the
    /// general code.
    /// </summary>
    private static string MapDownloadError(Exception failure) => failure switch
    {
        UnauthorizedAccessException => "accessDenied",
        FileNotFoundException or DirectoryNotFoundException => "notFound",
        _ => "downloadFailed",
    };

    private readonly record struct Received(byte[] Bytes, string Sha256);
}
