using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

internal sealed class DesktopRestart(Engine engine, Action startSuccessor) : IHostRestart
{
    private SceneObject? standbyScreen;

    // The successor starts first and waits for the data folder, so that a failure to start it can still be shown here.
    public void Restart()
    {
        if (engine.IsQuitting)
            return;

        startSuccessor();
        Log.Info("[Host] Restarting.");
        engine.Quit();
    }

    public void ShowAccountStandby()
    {
        standbyScreen ??= AccountStandbyScreen.Show(comeBack: Restart, exit: engine.Quit);
        engine.SetFocus(false);
    }
}
