/*
 * Offers packaged files to callers that name them by digest, size and type. The index is read
 * once, on the first initialization; a request then goes from the published entries to a proof and
 * only after that to the bytes. A proof hashes the file inside the archive, and its result is
 * remembered, so a file that failed is not offered again. VerifyAsync and ReadAsync initialize the
 * source themselves, whereas TryGetLocation finds nothing until the index has been published.
 */
using System.Diagnostics.CodeAnalysis;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Content;

/// <summary>
/// Reads the content that a build packed into the application package. A file's bytes are handed out only after its digest has matched.
/// A defect in the index disables the source instead of failing the start: every file then comes from the cache or the network.
/// </summary>
internal sealed class PackagedContentSource(string? apkPath, string? streamingRoot) : IPackagedContentSource, IDisposable
{
    private const long MaxReadBytes = DownloadLimits.WholeBodyBytes;

    /// <summary>
    /// Trailing slashes are trimmed first, so "/a/b/" and "/a/b" both give
    /// "/a/b/QuillmereContent/".
    /// </summary>
    private readonly string locationRoot = (streamingRoot ?? "").TrimEnd('/') + "/QuillmereContent/";

    // Guards the archive and the two byte counts. It is taken before stateGate, which guards the rest.
    private readonly WorkerGate ioGate = new();
    private readonly Lock stateGate = new();
    /// <summary>
    /// Holds failures as well as successes; a missing key means that the file has not been hashed
    /// yet.
    /// </summary>
    private readonly Dictionary<string, bool> proofs = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until an index is published and again after disposal. Lookups then find nothing instead
    /// of failing.
    /// </summary>
    private IReadOnlyDictionary<string, PackagedEntry>? entries;
    private Task? initialization;
    private PackageArchive? archive;
    private bool disposed;

    /// <summary>
    /// Counts the bytes that were hashed, including those of files whose digest or size then did
    /// not match.
    /// </summary>
    public long VerifiedBytes { get; private set; }

    public long ReadBytes { get; private set; }

    public string PackageContentId { get; private set; } = "";

    public static PackagedContentSource CreateForCurrentPlayer() =>
        new(Engine.Current.App.PackageFile, Engine.Current.App.PackedAssetsRoot);

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        lock (stateGate)
        {
            ThrowIfDisposed();
            // Later calls share the first call's task. Without a package path there is nothing to
            // open, so the entries stay null and no file is offered.
            return initialization ??= string.IsNullOrEmpty(apkPath)
                ? Task.CompletedTask
                : ioGate.RunAsync(() => ReadIndexOrDisable(apkPath, cancellationToken), cancellationToken);
        }
    }

    /// <summary>
    /// Hashes nothing: an entry that is still unproven is offered too, and only a remembered
    /// failure hides it. Callers that need the proof use VerifyAsync.
    /// </summary>
    public bool TryGetLocation(string? sha256, long sizeBytes, string? type, [NotNullWhen(true)] out string? location)
    {
        location = FindOffered(sha256, sizeBytes, type) is { } entry ? locationRoot + entry.RelativePath : null;
        return location is not null;
    }

    public async Task<bool> VerifyAsync(string? sha256, long sizeBytes, string? type, CancellationToken cancellationToken) =>
        await FindProvenAsync(sha256, sizeBytes, type, cancellationToken) is not null;

    public async Task<byte[]?> ReadAsync(string? sha256, long sizeBytes, string? type, CancellationToken cancellationToken)
    {
        if (await FindProvenAsync(sha256, sizeBytes, type, cancellationToken) is not { } entry)
            return null;
        // Checked after the proof, so an unknown or damaged file gives null, while an intact
        // bundle or oversized file throws.
        if (sizeBytes > MaxReadBytes || string.Equals(type, ManifestFileTypes.Bundle, StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("bundle_or_large_file_requires_streaming_provider");

        return await ioGate.RunAsync(() => ReadProven(entry, cancellationToken), cancellationToken);
    }

    public void Dispose()
    {
        lock (stateGate)
        {
            if (disposed)
                return;

            disposed = true;
            // Stops new lookups at once, although the archive itself stays open until the gate
            // reaches CloseArchive.
            entries = null;
        }

        // Queued behind a running proof or read.
        _ = ioGate.RunAsync(CloseArchive);
    }

    private void ReadIndexOrDisable(string packagePath, CancellationToken cancellationToken)
    {
        // Only a cancellation leaves this method. Any other failure is logged by its type name and
        // the task still succeeds, with the entries left null.
        try
        {
            archive = new PackageArchive(packagePath);
            if (PackagedContentIndex.Read(archive, cancellationToken) is { } index)
                Publish(index);
            else
                CloseArchive();
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            Log.Warning("[Quillmere.PackagedContent] source_disabled;reason=" + failure.GetType().Name);
        }
    }

    private void Publish(PackagedContentIndex index)
    {
        lock (stateGate)
        {
            // Disposal can happen while the index is being read. Throwing here keeps the entries
            // null, and ReadIndexOrDisable then treats the source as disabled.
            ThrowIfDisposed();
            entries = index.Entries;
            PackageContentId = index.PackageContentId;
        }
    }

    private PackagedEntry? FindOffered(string? sha256, long sizeBytes, string? type)
    {
        if (!PackagedEntry.ValidIdentity(sha256, sizeBytes, type))
            return null;

        // The key ignores the case of digest and type: "AB..", 10, "Config" becomes
        // "ab..:10:config". The identity is validated first because Key needs both strings.
        var key = PackagedEntry.Key(sha256, sizeBytes, type);
        lock (stateGate)
            return proofs.TryGetValue(key, out var intact) && !intact ? null : entries?.GetValueOrDefault(key);
    }

    private async Task<PackagedEntry?> FindProvenAsync(string? sha256, long sizeBytes, string? type, CancellationToken cancellationToken)
    {
        await InitializeAsync(cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        if (FindOffered(sha256, sizeBytes, type) is not { } entry)
            return null;

        return await ioGate.RunAsync(() => ProveOnce(entry, cancellationToken), cancellationToken) ? entry : null;
    }

    private bool ProveOnce(PackagedEntry entry, CancellationToken cancellationToken)
    {
        var key = PackagedEntry.Key(entry.Hash, entry.Size, entry.Type);
        lock (stateGate)
        {
            // Looked up inside the gate, so a request that waited behind a proof of the same file
            // takes its result instead of hashing again.
            if (proofs.TryGetValue(key, out var remembered))
                return remembered;
            if (disposed)
                return false;
        }

        // Hashed outside stateGate, so that lookups do not wait for the file to be read.
        var intact = IsIntact(entry, cancellationToken);
        lock (stateGate)
            return proofs[key] = intact;
    }

    /// <summary>
    /// A file missing from the archive and a failed read both count as not intact. A cancellation
    /// passes through instead, so ProveOnce records nothing and a later call can hash the file
    /// again.
    /// </summary>
    private bool IsIntact(PackagedEntry entry, CancellationToken cancellationToken)
    {
        try
        {
            if (archive?.Hash(entry.RelativePath, entry.Size, cancellationToken) is not var (sha256, length))
                return false;

            VerifiedBytes += length;
            return length == entry.Size && sha256 == entry.Hash;
        }
        catch (Exception failure) when (failure is IOException or InvalidDataException)
        {
            return false;
        }
    }

    private byte[] ReadProven(PackagedEntry entry, CancellationToken cancellationToken)
    {
        // Disposal may have come between the proof and this read. Dispose sets the flag before it
        // queues CloseArchive, so passing this check inside the gate means that the archive is
        // still open.
        lock (stateGate)
            ThrowIfDisposed();

        var bytes = archive!.ReadSmall(entry.RelativePath, MaxReadBytes);
        cancellationToken.ThrowIfCancellationRequested();
        ReadBytes += bytes?.Length ?? 0;
        return bytes is not null && bytes.Length == entry.Size ? bytes : throw new InvalidDataException("embedded_read_size_changed");
    }

    private void CloseArchive()
    {
        archive?.Dispose();
        archive = null;
    }

    private void ThrowIfDisposed()
    {
        if (disposed)
            throw new ObjectDisposedException(nameof(PackagedContentSource));
    }
}
