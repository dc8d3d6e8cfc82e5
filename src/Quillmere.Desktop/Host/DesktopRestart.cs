using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

internal sealed class DesktopRestart(Engine engine, Action startSuccessor) : IHostRestart
{
    // The successor starts first and waits for the data folder, so that a failure to start it can still be shown here.
    public void Restart()
    {
        if (engine.IsQuitting)
            return;

        startSuccessor();
        Log.Info("[Host] Restarting.");
        engine.Quit();
    }

    public void ShowAccountStandby() => throw new HostException("This host has no account-standby screen.");
}
