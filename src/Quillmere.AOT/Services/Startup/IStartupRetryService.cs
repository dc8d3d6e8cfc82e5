namespace Quillmere.AOT.Services;

public interface IStartupRetryService
{
    /// <summary>
    /// Prompts the player and completes when they choose to retry; callers that wait at the same time share one prompt. Once a process
    /// restart is pending it fails with the restart-required exception instead.
    /// </summary>
    Task WaitForRetryAsync(string? reasonCode);
}

public interface IStartupRetryDetailService
{
    /// <summary>As <see cref="IStartupRetryService.WaitForRetryAsync"/>, with a status text that is safe to show the player.</summary>
    Task WaitForRetryWithDetailsAsync(string? reasonCode, string? safeStatus);
}
