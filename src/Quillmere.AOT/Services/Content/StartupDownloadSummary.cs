namespace Quillmere.AOT.Services;

/// <summary>What is about to be downloaded, as shown to the player. No count is negative.</summary>
public sealed class StartupDownloadSummary
{
    /// <exception cref="OverflowException">The totals do not fit in 64 bits.</exception>
    public StartupDownloadSummary(string? identity, long hotUpdateBytes, long configBytes, long resourceBytes, long cachedBytes)
    {
        Identity = identity ?? "";
        HotUpdateBytes = Math.Max(0, hotUpdateBytes);
        ConfigBytes = Math.Max(0, configBytes);
        ResourceBytes = Math.Max(0, resourceBytes);
        CachedBytes = Math.Max(0, cachedBytes);
        TotalBytes = checked(HotUpdateBytes + ConfigBytes + ResourceBytes);
        TotalContentBytes = checked(TotalBytes + CachedBytes);
    }

    /// <summary>Identifies the download plan, so that the same plan is confirmed only once.</summary>
    public string Identity { get; }

    public long HotUpdateBytes { get; }
    public long ConfigBytes { get; }
    public long ResourceBytes { get; }

    /// <summary>Everything still to download.</summary>
    public long TotalBytes { get; }

    /// <summary>What is on the device already.</summary>
    public long CachedBytes { get; }

    public long TotalContentBytes { get; }
}
