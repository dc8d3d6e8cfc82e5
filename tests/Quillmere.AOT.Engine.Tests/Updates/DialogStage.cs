using Quillmere.AOT.Updates;
using Quillmere.Desktop;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Testing;

namespace Quillmere.Launcher.Tests.Updates;

internal static class DialogStage
{
    /// <summary>An engine with the real templates and texts, whose screen takes the pointer.</summary>
    public static TestEngine Create()
    {
        var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);
        var events = new SceneObject("Events");
        events.Add<PointerModule>();
        events.Add<UiEvents>();
        return test;
    }

    /// <summary>The one dialog on the screen.</summary>
    public static UpdateDialogView Dialog(this TestEngine test) =>
        test.Engine.Ui.Shown.Select(shown => shown.Owner.GetInParents<UpdateDialogView>()).OfType<UpdateDialogView>().Distinct().Single();
}
