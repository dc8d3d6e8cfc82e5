/*
 * Moves a staged download into the cache under a key chosen by the caller. CommitStagedAsync first
 * checks the handle against the staging area, the caller's expectations and its expiry, then
 * proves the staged file's size and digest. The bytes are copied under a temporary name, proved
 * again and only then swapped into place. Refusals and exceptions alike come back as a
 * CacheCommitResult with an error code.
 */
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.Platform;

/// <summary>The gameplay module's small persistent file cache. A reader never sees a partial or unproven file in it.</summary>
public sealed class LocalFileCacheService(string? cacheRoot = null, string? stagingRoot = null) : IFileCacheService
{
    private const string BadStagingHandle = "badStagingHandle";
    private const string InvalidCacheKey = "invalidCacheKey";

    /// <summary>
    /// Both separators are added explicitly because the platform's own list varies; on Unix it does
    /// not contain the backslash.
    /// </summary>
    private static readonly char[] ForbiddenInKeys = [.. Path.GetInvalidFileNameChars(), '/', '\\'];

    private readonly string stagingRoot = StagingArea.RootOrDefault(stagingRoot);
    private readonly string cacheRoot = string.IsNullOrWhiteSpace(cacheRoot) ? DefaultRoot : cacheRoot;

    internal static string DefaultRoot => Path.Combine(Engine.Current.App.DataFolder, "QuillmereCache");

    /// <summary>Does its work inside the call.</summary>
    public Task<CacheCommitResult> CommitStagedAsync(
        DownloadStagingHandle handle, string cacheKey, CacheCommitOptions options, CancellationToken cancellationToken)
    {
        // Cancellation is looked at once, before any work; a commit that has begun runs to its
        // end.
        var result = cancellationToken.IsCancellationRequested
            ? Failed("cancelled", retryable: true) with { Status = CacheCommitStatus.Cancelled }
            : TryCommit(handle, cacheKey, options);
        return Task.FromResult(result with { CacheKey = cacheKey ?? "" });
    }

    private CacheCommitResult TryCommit(DownloadStagingHandle handle, string cacheKey, CacheCommitOptions options)
    {
        try
        {
            return HandleRefusal(handle, options) is { } refusal ? Failed(refusal) : Commit(handle, cacheKey, options.AllowOverwrite);
        }
        catch (Exception failure)
        {
            // Exceptions are reported as retryable, unlike the refusals and failed proofs above,
            // which keep the default of false.
            return Failed(failure is IOException ? "cacheFull" : "cacheCommitFailed", retryable: true);
        }
    }

    private string? HandleRefusal(DownloadStagingHandle handle, CacheCommitOptions options)
    {
        if (!File.Exists(handle.Path))
            return BadStagingHandle;
        if (!PathContainment.IsInside(stagingRoot, handle.Path))
            return "badStagingPath";
        // Zero verified bytes are accepted, so an empty file can be cached; a negative count or a
        // missing digest is refused.
        if (!BelongsTo(handle, options) || handle.VerifiedBytes < 0 || string.IsNullOrWhiteSpace(handle.VerifiedSha256))
            return BadStagingHandle;

        // The expiry moment itself already counts as expired.
        return PlatformTime.UnixNowMs() >= handle.ExpiresAtUnixMs ? "stagingExpired" : null;
    }

    private CacheCommitResult Commit(DownloadStagingHandle handle, string cacheKey, bool allowOverwrite)
    {
        Directory.CreateDirectory(cacheRoot);
        if (string.IsNullOrWhiteSpace(cacheKey))
            return Failed(InvalidCacheKey);
        if (!NamesItsOwnFile(handle))
            return Failed(BadStagingHandle);
        // Proving the staged file first means that a damaged one is refused before anything is
        // written to the cache.
        if (Prove(handle.Path, handle) is { Status: CacheCommitStatus.Failed } mismatch)
            return mismatch;

        // The key becomes a single file name directly under the root. A key such as ".." has no
        // forbidden character and passes through unchanged, so the full path is still tested for
        // containment.
        var target = Path.GetFullPath(Path.Combine(cacheRoot, SanitizeCacheKey(cacheKey)));
        if (!PathContainment.IsInside(cacheRoot, target))
            return Failed(InvalidCacheKey);

        // An existing entry is left alone unless the options allow overwriting, and the staged
        // file stays available for another attempt.
        return File.Exists(target) && !allowOverwrite ? Failed("cacheEntryExists") : CopyIntoPlace(handle, target);
    }

    private static CacheCommitResult CopyIntoPlace(DownloadStagingHandle handle, string target)
    {
        var copy = AtomicFile.TemporaryPathBeside(target);
        var backup = AtomicFile.BackupPathFor(copy);
        try
        {
            File.Copy(handle.Path, copy);
            // Proves the copy, not its source, so an incomplete write is caught while the target
            // is still untouched. The digest and length in the result are those of this copy.
            var proof = Prove(copy, handle);
            if (proof.Status != CacheCommitStatus.Success)
                return proof;

            // File.Replace requires an existing target, while this File.Move overload throws if
            // there is one, so each case needs its own call.
            if (File.Exists(target))
                File.Replace(copy, target, backup, ignoreMetadataErrors: true);
            else
                File.Move(copy, target);

            // The entry is committed now, whether or not what is left over can be deleted.
            AtomicFile.TryDelete(handle.Path);
            return proof;
        }
        finally
        {
            // After a successful swap the copy no longer exists under this name; on the other
            // paths this removes it. The backup can only exist after a replace.
            AtomicFile.TryDelete(copy);
            AtomicFile.TryDelete(backup);
        }
    }

    private static CacheCommitResult Prove(string path, DownloadStagingHandle handle)
    {
        using var file = File.OpenRead(path);
        // Comparing lengths first saves hashing a file that cannot match.
        if (file.Length != handle.VerifiedBytes)
            return Failed("sizeMismatch") with { CommittedBytes = file.Length };

        var sha256 = HashUtility.ComputeSha256(file);
        return HashUtility.DigestsMatch(sha256, handle.VerifiedSha256)
            ? new CacheCommitResult(CacheCommitStatus.Success, CacheKey: "", sha256, file.Length, ErrorCode: "", Retryable: false)
            : Failed("hashMismatch") with { CommittedSha256 = sha256, CommittedBytes = file.Length };
    }

    /// <summary>
    /// Ties the handle to the manifest, file and category the caller expects, so a file staged for
    /// another manifest cannot be committed under this one.
    /// </summary>
    private static bool BelongsTo(DownloadStagingHandle handle, CacheCommitOptions options) =>
        handle.RuntimeManifestId == options.ExpectedRuntimeManifestId
        && HashUtility.DigestsMatch(handle.RuntimeManifestHash, options.ExpectedRuntimeManifestHash)
        && handle.FileId == options.ExpectedFileId
        && handle.Category == options.ExpectedCategory;

    /// <summary>
    /// For a staging id of "ab12" the file has to be called "ab12.staging". A handle pointing at
    /// another file inside the staging area is refused.
    /// </summary>
    private static bool NamesItsOwnFile(DownloadStagingHandle handle) =>
        File.Exists(handle.Path)
        && !string.IsNullOrWhiteSpace(handle.StagingId)
        && Path.GetFileName(handle.Path) == StagingArea.FileNameOf(handle.StagingId);

    /// <summary>
    /// Each forbidden character becomes one underscore: "ui/icon.png" turns into "ui_icon.png".
    /// </summary>
    private static string SanitizeCacheKey(string cacheKey) => string.Join('_', cacheKey.Split(ForbiddenInKeys));

    private static CacheCommitResult Failed(string errorCode, bool retryable = false) =>
        new(CacheCommitStatus.Failed, CacheKey: "", CommittedSha256: "", CommittedBytes: 0, errorCode, retryable);
}
