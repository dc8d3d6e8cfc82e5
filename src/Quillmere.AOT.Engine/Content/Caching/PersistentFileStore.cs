using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;
using CacheEntry = Quillmere.AOT.Content.RuntimeFileIndex.CacheEntry;

namespace Quillmere.AOT.Content;

/// <summary>
/// A flat folder of files named by their digest, and an index beside it. The index is only bookkeeping: a file whose entry was lost,
/// for example to another instance's save, is still found under its digest.
/// </summary>
internal sealed class PersistentFileStore(string rootPath, TimeProvider clock) : IRuntimeFileStore
{
    private const string FilesDirectoryName = "files";
    private const string IndexFileName = "runtime-file-cache-index.json";

    private readonly string filesPath = Path.Combine(rootPath, FilesDirectoryName);
    private readonly string indexPath = Path.Combine(rootPath, IndexFileName);
    private RuntimeFileIndex? index;
    private int deferredIndexSaveDepth;
    private bool indexDirty;
    private long readCount;
    private long writeCount;
    private long indexWriteCount;

    public long ReadCount => Interlocked.Read(ref readCount);

    public long WriteCount => Interlocked.Read(ref writeCount);

    public long IndexWriteCount => Interlocked.Read(ref indexWriteCount);

    private RuntimeFileIndex Index => index ??= LoadIndex();

    public IStoredCopy? Find(HotUpdateManifestFile file)
    {
        var name = Index.EntriesOf(file.ResolveEntryId()).FirstOrDefault(entry => entry.Describes(file))?.StoredName ?? file.sha256;
        if (!HashUtility.IsSha256(name))
            return null;

        var path = ResolveCacheFilePath(name);
        return HasLength(path, file.sizeBytes) ? new StoredFile(this, path) : null;
    }

    public void Store(HotUpdateManifestFile file, byte[] bytes)
    {
        var path = ResolveCacheFilePath(file.sha256);

        // A stored copy that differs from proven bytes of its own digest is damaged, and would be refused at every start.
        if (!HasLength(path, bytes.Length) || !HasContent(path, bytes))
        {
            // Not flushed: a file torn by a power cut fails its next proof and is loaded again.
            AtomicFile.Write(path, bytes, durable: false);
            Interlocked.Increment(ref writeCount);
        }

        Index.Upsert(new CacheEntry(
            file.ResolveEntryId(),
            file.id ?? "",
            file.logicalPath ?? "",
            file.type ?? "",
            file.sha256,
            file.sizeBytes,
            Path.GetFileName(path),
            clock.GetUtcNow().ToUnixTimeMilliseconds()));
        SaveIndex();
    }

    public void Forget(HotUpdateManifestFile file)
    {
        var fileKey = file.ResolveEntryId();
        var names = Index.EntriesOf(fileKey).Select(entry => entry.StoredName).Append(file.sha256);
        foreach (var path in names.Where(HashUtility.IsSha256).Select(ResolveCacheFilePath).Distinct())
            TryDeleteFile(path);

        Index.Remove(fileKey);
        SaveIndex();
    }

    public void BeginBatch() => deferredIndexSaveDepth++;

    public void EndBatch()
    {
        deferredIndexSaveDepth = Math.Max(0, deferredIndexSaveDepth - 1);
        if (indexDirty)
            SaveIndex();
    }

    /// <param name="retainedSha256s">A set that ignores case.</param>
    public void Prune(IReadOnlySet<string> retainedSha256s)
    {
        List<CacheEntry> kept = [], dropped = [];
        foreach (var entry in Index.Entries)
            (!string.IsNullOrWhiteSpace(entry.Sha256) && retainedSha256s.Contains(entry.Sha256) ? kept : dropped).Add(entry);

        // A retained file may have no entry: the process was killed inside a batch, or the index was damaged.
        var sparedNames = new HashSet<string>(retainedSha256s.Concat(LocalFileNames(kept)), StringComparer.OrdinalIgnoreCase);

        foreach (var name in LocalFileNames(dropped).Where(name => !sparedNames.Contains(name)))
            TryDeleteFile(ResolveCacheFilePath(name));

        if (dropped.Count > 0)
        {
            index = new RuntimeFileIndex(kept);
            SaveIndex();
        }

        DeleteStrayFiles(sparedNames);
    }

    private static IEnumerable<string> LocalFileNames(IEnumerable<CacheEntry> entries) =>
        entries.Select(entry => entry.LocalFileName ?? "").Where(name => !string.IsNullOrWhiteSpace(name));

    private void DeleteStrayFiles(HashSet<string> sparedNames)
    {
        if (!Directory.Exists(filesPath))
            return;

        foreach (var path in Directory.GetFiles(filesPath))
        {
            // A temporary file may be another instance's write in progress.
            if (!path.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) && !sparedNames.Contains(Path.GetFileName(path)))
                TryDeleteFile(path);
        }
    }

    private RuntimeFileIndex LoadIndex()
    {
        try
        {
            if (File.Exists(indexPath))
                return RuntimeFileIndex.Parse(File.ReadAllText(indexPath));
        }
        catch (Exception failure)
        {
            Log.Warning("[Quillmere] Ignoring invalid runtime file cache index: " + failure.Message);
        }

        return new RuntimeFileIndex([]);
    }

    private void SaveIndex()
    {
        indexDirty = deferredIndexSaveDepth > 0;
        if (indexDirty)
            return;

        AtomicFile.Write(indexPath, Index.ToUtf8Json(), durable: false);
        Interlocked.Increment(ref indexWriteCount);
    }

    private string ResolveCacheFilePath(string? sha256) => HashUtility.IsSha256(sha256)
        ? Path.Combine(filesPath, sha256.ToLowerInvariant())
        : throw RuntimeFileRules.CacheFailure("invalid cache file name.");

    private static bool HasLength(string path, long length) => new FileInfo(path) is { Exists: true } file && file.Length == length;

    private bool HasContent(string path, ReadOnlySpan<byte> expected)
    {
        Interlocked.Increment(ref readCount);
        using var stored = File.OpenRead(path);
        var chunk = new byte[Math.Min(expected.Length, 81_920)];
        for (int read; (read = stored.Read(chunk)) > 0; expected = expected[read..])
        {
            if (read > expected.Length || !chunk.AsSpan(0, read).SequenceEqual(expected[..read]))
                return false;
        }

        return expected.IsEmpty;
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Quillmere] Failed to delete invalid runtime cache file: " + failure.Message);
        }
    }

    private sealed class StoredFile(PersistentFileStore store, string path) : IStoredCopy
    {
        public byte[] Read()
        {
            Interlocked.Increment(ref store.readCount);
            return File.ReadAllBytes(path);
        }

        public byte[] ReadPrivate() => Read();

        public Stream Open()
        {
            Interlocked.Increment(ref store.readCount);
            return File.OpenRead(path);
        }
    }
}
