namespace Quillmere.Framework.Hosting;

/// <summary>Ends this process in favour of a new one on the same data. Both calls return before the process ends.</summary>
public interface IHostRestart
{
    /// <exception cref="HostException">No new process could be started; this one runs on.</exception>
    void Restart();

    /// <summary>Covers the game with the host's signed-out screen, and restarts once the player asks to come back.</summary>
    /// <exception cref="HostException">The screen could not be shown.</exception>
    void ShowAccountStandby();
}
