using Quillmere.Framework.Hosting;

namespace Quillmere.Testing;

/// <summary>A host activity that is present and has nothing to report.</summary>
public sealed class ScriptedActivity : IHostActivity
{
    public bool IsNativeSplashActive() => false;

    public void NotifyAotFirstScreenVisible() { }

    public bool ConsumeManualAccountLogin() => false;
}
