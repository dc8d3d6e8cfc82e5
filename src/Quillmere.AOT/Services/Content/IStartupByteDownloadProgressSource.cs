namespace Quillmere.AOT.Services;

public interface IStartupByteDownloadProgressSource
{
    /// <summary>The URL being fetched, the bytes received in the current attempt, and the total (0 when an attempt starts).</summary>
    event Action<string, long, long> DownloadProgress;
}
