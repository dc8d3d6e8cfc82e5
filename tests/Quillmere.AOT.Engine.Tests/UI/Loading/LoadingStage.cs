using Quillmere.AOT.UI.Loading;
using Quillmere.Desktop;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.UI.Loading;

internal static class LoadingStage
{
    /// <summary>An engine with the real templates and texts, and nothing on the screen yet.</summary>
    public static TestEngine Create()
    {
        var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);
        test.Engine.Host.System = new ScriptedSystem();
        return test;
    }

    public static ScriptedSystem System(this TestEngine test) => (ScriptedSystem)test.Engine.Host.System!;

    /// <summary>The one loading screen.</summary>
    public static AotLoadingStatusView Screen(this TestEngine test) => Assert.Single(test.Engine.Scenes.FindAll<AotLoadingStatusView>());

    /// <summary>Long enough for the gate to take the next tap.</summary>
    public static void Pause(this TestEngine test) => test.Step(20);

    public static void LeaveAndComeBack(this TestEngine test)
    {
        test.Engine.SetFocus(false);
        test.Step();
        test.Engine.SetFocus(true);
        test.Step(2);
    }
}
