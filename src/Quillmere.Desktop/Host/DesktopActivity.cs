using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Desktop.Host;

/// <summary>The desktop has no splash of its own: the engine's first screen is the first thing in the window.</summary>
internal sealed class DesktopActivity : IHostActivity
{
    /// <summary>Whether the next sign-in must ask the player even if an account is remembered. That sign-in clears it.</summary>
    public bool IsManualLoginDue { get; set; }

    public bool IsNativeSplashActive() => false;

    public void NotifyAotFirstScreenVisible() => Log.Info("[Host] The first screen is visible.");

    public bool ConsumeManualAccountLogin()
    {
        var wasDue = IsManualLoginDue;
        IsManualLoginDue = true;
        return wasDue;
    }
}
