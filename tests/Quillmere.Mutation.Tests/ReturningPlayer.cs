/*
 * Gives an engine the saved state of a returning player, then installs the application on it. The
 * memory file and the preference are written before DesktopApplication.Install, so they are in
 * place when it runs; the data folder must already exist.
 */
using Quillmere.AOT.UI.Loading;
using Quillmere.Desktop;
using Quillmere.Desktop.Host;
using Quillmere.Desktop.Launch;
using Quillmere.Testing;

namespace Quillmere.Mutation.Tests;

/// <summary>The application on a device whose player has accepted the agreements and signed in before.</summary>
internal static class ReturningPlayer
{
    public const string PolicyVersion = "1";

    public static void Install(TestEngine test, AppPackage package)
    {
        var memory = Path.Combine(test.Engine.App.DataFolder, SandboxMemory.FileName);
        File.WriteAllText(memory, $$"""{"agreedPolicy":"{{PolicyVersion}}","account":"alder"}""");
        test.Engine.Preferences.SetInt(StartupAgreementRow.AcceptedKey, 1);
        DesktopApplication.Install(test.Engine, package, startSuccessor: () => { });
        test.Engine.Host.System = new ScriptedSystem();
    }
}
