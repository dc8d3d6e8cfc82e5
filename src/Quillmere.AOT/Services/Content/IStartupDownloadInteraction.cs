namespace Quillmere.AOT.Services;

public interface IStartupDownloadInteraction
{
    /// <summary>True to download, also when there is nothing to download. Declining answers false or cancels the task.</summary>
    Task<bool> ConfirmDownloadAsync(StartupDownloadSummary summary, CancellationToken cancellationToken);
}
