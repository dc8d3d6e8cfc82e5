using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace Quillmere.Framework.Code;

public enum MetadataResult
{
    Loaded = 0,
    NotAnAssembly = 1,
    AlreadyLoaded = 5,
}

/// <summary>
/// Runs code that arrives as bytes. Its assemblies find each other by name in whatever order they were loaded, and take everything
/// else from the application. Nothing is ever unloaded.
/// </summary>
public sealed class CodeRuntime
{
    private static readonly Lazy<HashSet<string>> ShippedNames = new(ReadShippedNames);

    private readonly AssemblyLoadContext context = new("Downloaded code");
    private readonly HashSet<string> describedAssemblies = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every assembly loaded so far: the application's, then those that came as bytes.</summary>
    public IEnumerable<Assembly> Assemblies => AssemblyLoadContext.Default.Assemblies.Concat(context.Assemblies);

    /// <summary>
    /// An assembly that the application ships is answered with the application's copy. A second copy would have types of its own,
    /// and no service could be found under them.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not an assembly.</exception>
    public Assembly LoadAssembly(byte[] image) => ReadName(image) is { } name && ShippedNames.Value.Contains(name)
        ? AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName { Name = name })
        : context.LoadFromStream(new MemoryStream(image));

    /// <summary>This runtime compiles on demand and needs no extra metadata, so it only checks the image and notes its name.</summary>
    public MetadataResult LoadSupplementaryMetadata(byte[] image) => ReadName(image) switch
    {
        null => MetadataResult.NotAnAssembly,
        var name => describedAssemblies.Add(name) ? MetadataResult.Loaded : MetadataResult.AlreadyLoaded,
    };

    private static string? ReadName(byte[] image)
    {
        try
        {
            using var file = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            return file.HasMetadata && file.GetMetadataReader() is { IsAssembly: true } metadata
                ? metadata.GetString(metadata.GetAssemblyDefinition().Name)
                : null;
        }
        catch (Exception failure) when (failure is BadImageFormatException or OverflowException)
        {
            return null;
        }
    }

    private static HashSet<string> ReadShippedNames()
    {
        var paths = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        return paths.Select(path => Path.GetFileNameWithoutExtension(path)).ToHashSet(StringComparer.OrdinalIgnoreCase);
    }
}
