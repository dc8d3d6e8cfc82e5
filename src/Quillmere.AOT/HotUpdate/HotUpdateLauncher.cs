using System.Reflection;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Core;

/// <summary>Calls the entry of a gameplay assembly that is already in the process. For the gameplay module and tools.</summary>
public static class HotUpdateLauncher
{
    public const string HotUpdateAssemblyName = HotUpdateEntryNames.Assembly;
    public const string EntryTypeName = HotUpdateEntryNames.Type;
    public const string EntryMethodName = HotUpdateEntryNames.Method;

    /// <summary>A missing entry is only logged. A failure inside it arrives wrapped in a <see cref="TargetInvocationException"/>.</summary>
    public static void Launch(IHotUpdateContext context)
    {
        ArgumentNullException.ThrowIfNull(context);

        var assembly = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(loaded => loaded.GetName().Name == HotUpdateAssemblyName);
        var type = assembly?.GetType(EntryTypeName);
        var method = type is null ? null : HotUpdateEntryNames.FindEntryMethod(type, EntryMethodName);

        if (assembly is null) LogError($"Assembly not found: {HotUpdateAssemblyName}");
        else if (type is null) LogError($"Entry type not found in {HotUpdateAssemblyName}: {EntryTypeName}");
        else if (method is null) LogError($"{EntryMethodName}(IHotUpdateContext) method not found on {EntryTypeName}");
        else method.Invoke(null, [context]);

        void LogError(string message) => context.Logger?.Error($"[HotUpdateLauncher] {message}");
    }
}
