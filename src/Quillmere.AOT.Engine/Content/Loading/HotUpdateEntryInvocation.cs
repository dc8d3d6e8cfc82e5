using System.Reflection;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

internal static class HotUpdateEntryInvocation
{
    /// <summary>The public static method that takes exactly the context. A blank name means the default one.</summary>
    public static MethodInfo FindMethod(Type entryType, string? methodName)
    {
        if (string.IsNullOrWhiteSpace(methodName)) methodName = HotUpdateEntryNames.Method;

        return HotUpdateEntryNames.FindEntryMethod(entryType, methodName)
            ?? throw new InvalidOperationException($"HotUpdate entry has no {methodName}(IHotUpdateContext): {entryType.FullName}");
    }

    /// <summary>A failure of the entry reaches the caller as itself, with its own stack trace.</summary>
    public static void Invoke(MethodInfo entryMethod, IHotUpdateContext context)
    {
        ArgumentNullException.ThrowIfNull(entryMethod);
        entryMethod.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, [context], culture: null);
    }
}
