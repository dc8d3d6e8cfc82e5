/*
 * Checks how the launcher finds the hot update entry by name and calls it. The tests define a
 * dynamic assembly step by step, so that each lookup (assembly, type, method) can fail in turn. A
 * missing piece is only logged and Launch returns, while an exception from the entry itself
 * reaches the caller.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quillmere.AOT.Core;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Logging;
using Quillmere.AOT.Services;
using Quillmere.Testing;

namespace Quillmere.AOT.Tests.HotUpdate;

public class HotUpdateLauncherTests
{
    // One test, because an assembly stays in the process once it is there.
    [Fact]
    public void Missing_pieces_are_logged_until_the_entry_can_be_called()
    {
        var log = new ErrorLog();
        var context = new HotUpdateContext(new ServiceRegistry(), new(), log);

        HotUpdateLauncher.Launch(context);
        var module = AssemblyBuilder.DefineDynamicAssembly(new("Quillmere.HotUpdate"), AssemblyBuilderAccess.Run).DefineDynamicModule("m");
        HotUpdateLauncher.Launch(context);
        // The assembly and module are extended in place, so the next launch finds the type in the
        // same assembly.
        DefineFailingEntry(module);

        var failure = Assert.Throws<TargetInvocationException>(() => HotUpdateLauncher.Launch(context));
        // Reflection wraps what the called method throws; the inner exception proves that Main
        // really ran.
        Assert.IsType<TimeoutException>(failure.InnerException);
        Assert.Equal(
            [
                "[HotUpdateLauncher] Assembly not found: Quillmere.HotUpdate",
                "[HotUpdateLauncher] Entry type not found in Quillmere.HotUpdate: Quillmere.HotUpdate.Entry.HotUpdateEntry",
            ],
            log);
    }

    // In a process of its own, since the entry type's name is fixed.
    [Fact]
    public void A_main_that_takes_a_base_type_of_the_context_is_not_the_entry() => ChildProcess.Run(() =>
    {
        var log = new ErrorLog();
        var module = AssemblyBuilder.DefineDynamicAssembly(new("Quillmere.HotUpdate"), AssemblyBuilderAccess.Run).DefineDynamicModule("m");
        // A parameter of type object could accept the context, but the lookup wants the exact
        // parameter type.
        DefineFailingEntry(module, typeof(object));

        HotUpdateLauncher.Launch(new HotUpdateContext(new ServiceRegistry(), new(), log));

        Assert.Equal(["[HotUpdateLauncher] Main(IHotUpdateContext) method not found on Quillmere.HotUpdate.Entry.HotUpdateEntry"], log);
    });

    private static void DefineFailingEntry(ModuleBuilder module, Type? parameter = null)
    {
        var type = module.DefineType("Quillmere.HotUpdate.Entry.HotUpdateEntry", TypeAttributes.Public);
        var main = type.DefineMethod("Main", MethodAttributes.Public | MethodAttributes.Static, null, [parameter ?? typeof(IHotUpdateContext)]);
        // The body only throws, which makes a call visible without any shared state.
        main.GetILGenerator().ThrowException(typeof(TimeoutException));
        // The type can be found and its method called only once it has been created.
        type.CreateType();
    }

    /// <summary>
    /// Being a list of its error messages, the log can be compared directly; any other level fails
    /// the test.
    /// </summary>
    private sealed class ErrorLog : List<string>, IQuillLogger
    {
        public void Info(string message) => Assert.Fail(message);

        public void Warning(string message) => Assert.Fail(message);

        public void Error(string message) => Add(message);
    }
}
