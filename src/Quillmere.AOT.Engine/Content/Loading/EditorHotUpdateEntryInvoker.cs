using System.Reflection;
using Quillmere.AOT.HotUpdate;
using Quillmere.Framework;

namespace Quillmere.AOT.Content;

/// <summary>Calls a gameplay entry that is already in the process. Blank names mean the default entry, in any assembly.</summary>
public sealed class EditorHotUpdateEntryInvoker(string? entryTypeName, string? entryMethodName, string? entryAssemblyName = null)
{
    public const string DefaultEntryType = HotUpdateEntryNames.Type;
    public const string DefaultEntryMethod = HotUpdateEntryNames.Method;

    private const string AssemblyExtension = ".dll";

    private readonly string entryTypeName = string.IsNullOrWhiteSpace(entryTypeName) ? DefaultEntryType : entryTypeName;
    private readonly string entryAssemblyName = NormalizeAssemblyName(entryAssemblyName);

    public void Invoke(IHotUpdateContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        HotUpdateEntryInvocation.Invoke(HotUpdateEntryInvocation.FindMethod(FindEntryType(), entryMethodName), context);
    }

    // An assembly compiled on this machine wins over a copy of it that was loaded from bytes.
    private Type FindEntryType() =>
        Engine.Current.Code.Assemblies
            .Where(IsExpectedAssembly)
            .OrderByDescending(HasPhysicalLocation)
            .Select(assembly => assembly.GetType(entryTypeName))
            .FirstOrDefault(type => type is not null)
        ?? throw new InvalidOperationException($"HotUpdate entry type was not found: {entryTypeName}");

    private bool IsExpectedAssembly(Assembly assembly) =>
        entryAssemblyName is "" || entryAssemblyName.Equals(assembly.GetName().Name, StringComparison.OrdinalIgnoreCase);

    private static bool HasPhysicalLocation(Assembly assembly) => !assembly.IsDynamic && !string.IsNullOrWhiteSpace(assembly.Location);

    private static string NormalizeAssemblyName(string? assemblyName)
    {
        var name = assemblyName?.Trim() ?? "";
        return name.EndsWith(AssemblyExtension, StringComparison.OrdinalIgnoreCase) ? name[..^AssemblyExtension.Length] : name;
    }
}
