namespace Quillmere.AOT.Content;

/// <summary>Adds up one download phase. No file, and not the resource set, counts for more than was planned for it.</summary>
internal sealed class DownloadTally(long totalBytes, IEnumerable<PreparedFile> missing, long expectedResourceBytes)
{
    private readonly Dictionary<string, long> unfinishedSizes = missing.ToDictionary(file => file.Url, file => file.SizeBytes);
    private readonly Dictionary<string, long> bytesInFlight = [];
    private long completedFileBytes;
    private long resourceBytes;

    public long TotalBytes => totalBytes;

    public long DoneBytes => Math.Min(totalBytes, completedFileBytes + resourceBytes + bytesInFlight.Values.Sum());

    /// <summary>False for a URL that is finished, or that belongs to someone else's download.</summary>
    public bool TryAdvanceFile(string url, long downloadedBytes)
    {
        if (!unfinishedSizes.TryGetValue(url, out var size))
            return false;

        bytesInFlight[url] = Math.Clamp(downloadedBytes, 0, size);
        return true;
    }

    public void CompleteFile(PreparedFile file)
    {
        unfinishedSizes.Remove(file.Url);
        bytesInFlight.Remove(file.Url);
        completedFileBytes += file.SizeBytes;
    }

    public void AdvanceResources(long downloadedBytes) =>
        resourceBytes = Math.Clamp(downloadedBytes, 0, Math.Max(0, expectedResourceBytes));
}
