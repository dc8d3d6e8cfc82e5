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
    public static ModuleAssembly EmbeddedIn(Assembly host, string fileName)
    {
        using var resource = host.GetManifestResourceStream(fileName) ?? throw new FileNotFoundException("No such module.", fileName);
        var bytes = new byte[resource.Length];
        resource.ReadExactly(bytes);
        return new ModuleAssembly(fileName, bytes);
    }
}
