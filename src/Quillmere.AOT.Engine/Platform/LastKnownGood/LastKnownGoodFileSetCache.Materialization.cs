using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using Result = Quillmere.Platform.LastKnownGoodFileSetMaterializationResult;

namespace Quillmere.Platform;

public sealed partial class LastKnownGoodFileSetCache
{
    /// <summary>
    /// Copies a remote set into its slot, one file at a time. A set that cannot be trusted is a rejected result; a file that cannot be
    /// fetched, proven or written faults the task. The manifest is written last, so a slot that has one is complete.
    /// </summary>
    /// <remarks>
    /// A set has one slot wherever it is served from. Copying it from another address gives the slot's manifest a new digest, so a
    /// record that holds the old one is refused until the caller has promoted or staged the result.
    /// </remarks>
    /// <param name="manifestSource">The http(s) address that the source manifest was loaded from.</param>
    public async Task<Result> MaterializeAsync(
        HotUpdateManifest sourceManifest, string manifestSource, IByteLoader byteLoader, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(sourceManifest);
        ArgumentNullException.ThrowIfNull(byteLoader);

        var fingerprint = RuntimeManifestCompatibleSet.ComputeFingerprint(sourceManifest);
        if (FindSourceError(sourceManifest, fingerprint, manifestSource) is { } error) return Result.Rejected(error);

        var slot = Path.Join(root, SlotName(fingerprint, sourceManifest.runtimeManifestSha256));
        var local = CopyWithProvenance(sourceManifest, fingerprint, manifestSource);
        try
        {
            return await CopyIntoSlotAsync(local, fingerprint, manifestSource, byteLoader, slot, cancellationToken);
        }
        catch (Exception)
        {
            DeleteIfEmpty(slot);
            throw;
        }
    }

    private static async Task<Result> CopyIntoSlotAsync(
        HotUpdateManifest local, string fingerprint, string manifestSource, IByteLoader byteLoader, string slot, CancellationToken ct)
    {
        var filesFolder = Directory.CreateDirectory(Path.Join(slot, FilesFolder)).FullName;
        foreach (var (file, url) in ResolveDownloads(local, manifestSource))
        {
            ct.ThrowIfCancellationRequested();
            var bytes = await FetchAsync(byteLoader, url, file.sizeBytes);
            await Task.Run(() => StoreCopy(file, url, bytes, filesFolder), CancellationToken.None);
        }

        // The token is looked at only before each download: a set whose files are all here is finished, not dropped.
        return await Task.Run(() => StoreManifest(local, Path.Join(slot, ManifestFileName), fingerprint), CancellationToken.None);
    }

    // Files that were written stay for the next attempt, but a slot that never got one would only be clutter.
    private static void DeleteIfEmpty(string slot)
    {
        try
        {
            if (!Directory.EnumerateFiles(slot, "*", SearchOption.AllDirectories).Any())
                Directory.Delete(slot, recursive: true);
        }
        catch (Exception error) when (IsFileError(error))
        {
            // Pruning removes it later.
        }
    }

    private static string? FindSourceError(HotUpdateManifest source, string fingerprint, string manifestSource)
    {
        if (source.HasLocalCacheOnlyFields()) return "localCacheSourceNotAllowed";
        if (!HasTrustedOrigin(source, fingerprint, source.runtimeManifestSha256, manifestSource)) return BadCompatibleSet;
        if (!source.RequiredFiles().Any()) return BadCompatibleSet;

        var bundleErrors = source.RequiredFiles().Where(IsBundle).Select(bundle => FindRemoteBundleError(source, bundle));
        return bundleErrors.FirstOrDefault(error => error is not null);
    }

    private static string SlotName(string fingerprint, string sourceManifestSha256) =>
        HashUtility.ComputeSha256OfText($"{fingerprint}:{sourceManifestSha256}".ToLowerInvariant());

    private static HotUpdateManifest CopyWithProvenance(HotUpdateManifest source, string fingerprint, string manifestSource)
    {
        var copy = HotUpdateManifestJson.Copy(source);
        copy.isLastKnownGoodLocalCache = true;
        copy.sourceCompatibleSetFingerprint = fingerprint;
        copy.sourceRuntimeManifestSha256 = source.runtimeManifestSha256;
        copy.sourceRuntimeManifestUrl = manifestSource;
        return copy;
    }

    // A list, so that a file without an address is found before anything is downloaded.
    private static List<(HotUpdateManifestFile File, string Url)> ResolveDownloads(HotUpdateManifest manifest, string manifestSource) =>
        [.. manifest.RequiredFiles().Where(file => !IsBundle(file)).Select(file => (file, AddressOf(file, manifest, manifestSource)))];

    private static string AddressOf(HotUpdateManifestFile file, HotUpdateManifest manifest, string manifestSource)
    {
        var url = RuntimeUrlUtility.ResolveManifestFileUrl(manifest, file, pageAbsoluteUrl: manifestSource);
        if (!string.IsNullOrWhiteSpace(url)) return url;
        throw Failure($"required file has no URL: {file.ResolveEntryId()}");
    }

    // No more than the listed size is read of a file: a longer body is refused while it streams, as a size mismatch.
    private static async Task<byte[]> FetchAsync(IByteLoader byteLoader, string url, long sizeBytes)
    {
        try
        {
            return await (byteLoader is IStartupPayloadByteLoader payloadLoader
                ? payloadLoader.LoadPayloadBytesAsync(url, sizeBytes)
                : byteLoader.LoadBytesAsync(url, sizeBytes));
        }
        // The refusal stays inside, since it names the limit.
        catch (Exception failure) when (ByteLimitExceededException.Behind(failure) is not null)
        {
            throw sizeBytes > 0 ? SizeMismatch(url, failure) : NoTrustedSize(url, failure);
        }
    }

    private static void StoreCopy(HotUpdateManifestFile file, string url, byte[] bytes, string filesFolder)
    {
        var sha256 = ValidateBytes(file, url, bytes);
        var path = Path.Join(filesFolder, SlotFileNames.MakeLocalFileName(file));
        AtomicFile.Write(path, bytes);
        file.url = FileUri.FromPath(path);
        file.sha256 = sha256;
    }

    private static string ValidateBytes(HotUpdateManifestFile file, string url, byte[]? bytes)
    {
        if (bytes is null) throw Failure($"empty bytes for {url}");
        if (file.sizeBytes <= 0) throw NoTrustedSize(url);
        if (bytes.Length != file.sizeBytes) throw SizeMismatch(url);
        if (!HashUtility.IsSha256(file.sha256)) throw Failure($"required file has no trusted sha256: {url}");

        var sha256 = HashUtility.ComputeSha256(bytes);
        return HashUtility.DigestsMatch(sha256, file.sha256) ? sha256 : throw Failure($"sha256 mismatch for {url}");
    }

    private static Result StoreManifest(HotUpdateManifest local, string path, string fingerprint)
    {
        var bytes = HotUpdateManifestJson.Write(local);
        AtomicFile.Write(path, bytes);

        var written = HotUpdateManifestJson.Read(bytes)!;
        return HashUtility.DigestsMatch(RuntimeManifestCompatibleSet.ComputeFingerprint(written), fingerprint)
            ? new Result(true, path, written.runtimeManifestSha256, fingerprint, RuntimeManifestCompatibleSet.CountRequiredFiles(local), "")
            : Result.Rejected("compatibleSetFingerprintMismatch");
    }

    private static InvalidOperationException NoTrustedSize(string url, Exception? refusal = null) =>
        Failure($"required file has no trusted size: {url}", refusal);

    private static InvalidOperationException SizeMismatch(string url, Exception? refusal = null) =>
        Failure($"size mismatch for {url}", refusal);

    private static InvalidOperationException Failure(string detail, Exception? inner = null) =>
        new($"LKG file set materialization failed: {detail}", inner);
}
