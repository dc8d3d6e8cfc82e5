namespace Quillmere.Framework.Hosting;

/// <summary>The host's screen in which the engine runs.</summary>
public interface IHostActivity
{
    bool IsNativeSplashActive();

    void NotifyAotFirstScreenVisible();

    /// <summary>Makes the next login ask the player instead of using a remembered account; answers whether one was due.</summary>
    bool ConsumeManualAccountLogin();
}
