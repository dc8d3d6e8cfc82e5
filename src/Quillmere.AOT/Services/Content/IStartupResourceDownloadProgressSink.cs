namespace Quillmere.AOT.Services;

public interface IStartupResourceDownloadProgressSink
{
    /// <summary>True when a running preparation took the bytes into its progress; otherwise the caller reports on its own.</summary>
    bool TryReportResourceProgress(long downloadedBytes, long totalBytes);
}
