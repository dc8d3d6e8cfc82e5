namespace Quillmere.AOT.Services;

/// <summary>Starts the game over: within the process where the reason allows it, otherwise in a new process.</summary>
public interface IStartupRestartService
{
    /// <summary>
    /// The task never succeeds, since the caller's session is over: it is cancelled, or faults with a
    /// <see cref="StartupProcessRestartRequiredException"/>.
    /// </summary>
    Task RequestRestartAsync(StartupRestartReason reason, string source, CancellationToken cancellationToken);
}

public enum StartupRestartReason
{
    BootReentry = 0,
    RuntimeAlreadyLoaded = 1,
    RuntimeLoadFailed = 2,
    ContentSelectionChanged = 3,
    ContentBoundFailure = 4,
    AccountChanged = 5,
    SessionInvalidated = 6,
    LocalDataCleared = 7,
    AccountStandby = 8,
}
