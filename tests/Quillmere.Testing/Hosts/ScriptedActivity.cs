using Quillmere.Framework.Hosting;

namespace Quillmere.Testing;

/// <summary>A host activity that is present and, unless told otherwise, has nothing to report.</summary>
public sealed class ScriptedActivity : IHostActivity
{
    public Func<bool> ShowsSplash { get; init; } = () => false;

    public bool IsNativeSplashActive() => ShowsSplash();

    public void NotifyAotFirstScreenVisible() { }

    public bool ConsumeManualAccountLogin() => false;
}
