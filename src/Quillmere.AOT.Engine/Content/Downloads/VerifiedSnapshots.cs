using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>
/// Private copies of small documents that were proven during start-up, so that the gameplay module need not read or hash them again.
/// First come, first kept: nothing is replaced or evicted until all are released for good.
/// </summary>
internal sealed class VerifiedSnapshots(int budgetBytes)
{
    private readonly Lock gate = new();
    private readonly HashSet<string> candidates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> retained = new(StringComparer.Ordinal);
    private int retainedBytes;
    private bool released;
    private long hitCount;
    private long fallbackCount;

    public long HitCount => Interlocked.Read(ref hitCount);

    public long FallbackCount => Interlocked.Read(ref fallbackCount);

    public (int Count, int Bytes) Retained
    {
        get
        {
            lock (gate)
                return (retained.Count, retainedBytes);
        }
    }

    /// <summary>Makes the entry's content a candidate if it is a required configuration or localization file.</summary>
    public void Nominate(HotUpdateManifestFile file)
    {
        if (!file.required || !file.IsConfiguration())
            return;

        lock (gate)
            candidates.Add(ContentKey.Of(file));
    }

    public bool CanRetain(HotUpdateManifestFile file)
    {
        var key = ContentKey.Of(file);
        lock (gate)
        {
            var hasRoom = retained.Count < StartupDownloadByteLoader.MaxVerifiedSnapshotEntries
                && budgetBytes - retainedBytes >= file.sizeBytes;
            return !released && candidates.Contains(key) && (hasRoom || retained.ContainsKey(key));
        }
    }

    /// <summary>Keeps a copy of proven bytes, if the file is a candidate and there is room.</summary>
    public void Offer(HotUpdateManifestFile file, byte[] provenBytes)
    {
        var key = ContentKey.Of(file);
        lock (gate)
        {
            if (!CanRetain(file) || retained.ContainsKey(key))
                return;

            retained[key] = [.. provenBytes];
            retainedBytes += provenBytes.Length;
        }
    }

    public byte[]? TryCopy(string? sha256, long sizeBytes)
    {
        lock (gate)
        {
            if (HashUtility.IsSha256(sha256) && retained.TryGetValue(ContentKey.Of(sha256, sizeBytes), out var snapshot))
            {
                Interlocked.Increment(ref hitCount);
                return [.. snapshot];
            }

            Interlocked.Increment(ref fallbackCount);
            return null;
        }
    }

    public void Release()
    {
        lock (gate)
        {
            released = true;
            retained.Clear();
            retainedBytes = 0;
        }
    }
}
