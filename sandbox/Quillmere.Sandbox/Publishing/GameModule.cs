using System.Reflection;

namespace Quillmere.Sandbox.Publishing;

/// <param name="Assemblies">The last one holds the entry type.</param>
public sealed record GameModule(string EntryType, params IReadOnlyList<ModuleAssembly> Assemblies)
{
    public static readonly GameModule Sample = new(
        "Quillmere.HotUpdate.Entry.HotUpdateEntry",
        ModuleAssembly.EmbeddedIn(typeof(GameModule).Assembly, "Quillmere.HotUpdate.dll"));
}

public sealed record ModuleAssembly(string FileName, byte[] Bytes)
{
    public static ModuleAssembly EmbeddedIn(Assembly host, string fileName) => new(fileName, EmbeddedFile.Read(host, fileName));
}
