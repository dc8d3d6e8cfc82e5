/*
 * Runs EditorHotUpdateEntryInvoker against LocalEntry and compares the line that Enter logs
 * through the rig, or the exact failure message.
 */
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Launcher.Tests.Content;

public class EditorEntryInvokerTests
{
    private const string EntryType = "Quillmere.Launcher.Tests.Content.LocalEntry";

    /// <summary>
    /// The assembly name matches despite spaces, case and the .dll ending, and may be left out. A
    /// blank type or method falls back to the default names, HotUpdateEntry and Main, which do not
    /// exist here and so appear in the failure.
    /// </summary>
    [Theory]
    [InlineData(EntryType, "Enter", " quillmere.aot.engine.tests.DLL ", null)]
    [InlineData(EntryType, "Enter", null, null)]
    [InlineData(EntryType, "Enter", "Quillmere.AOT", "HotUpdate entry type was not found: " + EntryType)]
    [InlineData(" ", "Enter", null, "HotUpdate entry type was not found: Quillmere.HotUpdate.Entry.HotUpdateEntry")]
    [InlineData(EntryType, " ", null, "HotUpdate entry has no Main(IHotUpdateContext): " + EntryType)]
    [InlineData(EntryType, "TakesAnything", null, "HotUpdate entry has no TakesAnything(IHotUpdateContext): " + EntryType)]
    [InlineData(EntryType, "Hidden", null, "HotUpdate entry has no Hidden(IHotUpdateContext): " + EntryType)]
    public void The_entry_is_a_public_static_method_that_takes_the_context(string type, string method, string? assembly, string? failure)
    {
        using var rig = new LoaderRig();
        var context = new HotUpdateContext(rig.Services, new() { manifestId = "simulation" }, rig);

        // A null failure means that nothing may be thrown, because Record.Exception then returns
        // null.
        Assert.Equal(failure, Record.Exception(() => new EditorHotUpdateEntryInvoker(type, method, assembly).Invoke(context))?.Message);
        Assert.Equal(failure is null ? ["local entry with simulation"] : [], rig.Events);
    }
}

public static class LocalEntry
{
    public static void Enter(IHotUpdateContext context) => context.Logger.Info($"local entry with {context.Manifest.manifestId}");

    /// <summary>
    /// Could take the context at a call, but is refused since its parameter is declared as object.
    /// </summary>
    public static void TakesAnything(object context) => Enter((IHotUpdateContext)context);

    internal static void Hidden(IHotUpdateContext context) => Enter(context);
}
