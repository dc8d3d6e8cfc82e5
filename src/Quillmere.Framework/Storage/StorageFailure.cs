namespace Quillmere.Framework;

/// <summary>Tells a write that found no room from the failures that a retry or a better connection may cure.</summary>
public static class StorageFailure
{
    // What the base library puts in such an IOException: ENOSPC on Linux and macOS, and the two disk-full errors of Windows.
    private const int NoSpaceOnUnix = 28;
    private const int DiskFullOnWindows = unchecked((int)0x80070070);
    private const int HandleDiskFullOnWindows = unchecked((int)0x80070027);

    /// <summary>The failure, or one that it wraps, is a write that found the disk full.</summary>
    public static bool IsDiskFull(Exception? failure) => failure switch
    {
        null => false,
        IOException { HResult: NoSpaceOnUnix or DiskFullOnWindows or HandleDiskFullOnWindows } => true,
        AggregateException all => all.InnerExceptions.Any(IsDiskFull),
        _ => IsDiskFull(failure.InnerException),
    };
}
