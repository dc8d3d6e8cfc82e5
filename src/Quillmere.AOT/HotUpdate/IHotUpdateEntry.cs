using System.Reflection;

namespace Quillmere.AOT.HotUpdate;

/// <summary>For the gameplay module's own use. The launcher calls the static method that the manifest names instead.</summary>
public interface IHotUpdateEntry
{
    void Start(IHotUpdateContext context);
}

/// <summary>Where the gameplay entry is, unless a manifest says otherwise.</summary>
public static class HotUpdateEntryNames
{
    public const string Assembly = "Quillmere.HotUpdate";
    public const string Type = "Quillmere.HotUpdate.Entry.HotUpdateEntry";
    public const string Method = "Main";

    private const BindingFlags EntryBinding = BindingFlags.Public | BindingFlags.Static | BindingFlags.ExactBinding;

    // Exact binding: without it the default binder would also accept a method that takes any base type of the context.
    internal static MethodInfo? FindEntryMethod(Type entryType, string methodName) =>
        entryType.GetMethod(methodName, EntryBinding, binder: null, [typeof(IHotUpdateContext)], modifiers: null);
}
