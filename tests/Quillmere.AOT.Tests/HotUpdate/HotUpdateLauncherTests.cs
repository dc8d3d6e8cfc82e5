using System.Reflection;
using System.Reflection.Emit;
using Quillmere.AOT.Core;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Logging;
using Quillmere.AOT.Services;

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
        DefineFailingEntry(module);

        var failure = Assert.Throws<TargetInvocationException>(() => HotUpdateLauncher.Launch(context));
        Assert.IsType<TimeoutException>(failure.InnerException);
        Assert.Equal(
            [
                "[HotUpdateLauncher] Assembly not found: Quillmere.HotUpdate",
                "[HotUpdateLauncher] Entry type not found in Quillmere.HotUpdate: Quillmere.HotUpdate.Entry.HotUpdateEntry",
            ],
            log);
    }

    private static void DefineFailingEntry(ModuleBuilder module)
    {
        var type = module.DefineType("Quillmere.HotUpdate.Entry.HotUpdateEntry", TypeAttributes.Public);
        var main = type.DefineMethod("Main", MethodAttributes.Public | MethodAttributes.Static, null, [typeof(IHotUpdateContext)]);
        main.GetILGenerator().ThrowException(typeof(TimeoutException));
        type.CreateType();
    }

    private sealed class ErrorLog : List<string>, IQuillLogger
    {
        public void Info(string message) => Assert.Fail(message);

        public void Warning(string message) => Assert.Fail(message);

        public void Error(string message) => Add(message);
    }
}
