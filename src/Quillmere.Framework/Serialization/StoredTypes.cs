using System.Reflection;

namespace Quillmere.Framework.Serialization;

/// <summary>The only way from a type's name in a file to a type. Names are written "Full.Name, Assembly".</summary>
internal static class StoredTypes
{
    public static string NameOf(Type type) => $"{type.FullName}, {type.Assembly.GetName().Name}";

    /// <summary>Null unless the name is that of a concrete, non-generic <typeparamref name="TBase"/>.</summary>
    public static Type? Find<TBase>(string? name)
    {
        if (name?.Split(',', StringSplitOptions.TrimEntries) is not [{ Length: > 0 } typeName, { Length: > 0 } assemblyName])
            return null;

        // Arrays, generics, pointers and references: the runtime resolves them by recursion, as deep as the name says.
        var type = typeName.AsSpan().ContainsAny('[', '*', '&') ? null : FindAssembly(assemblyName)?.GetType(typeName);
        return type is { IsAbstract: false, IsGenericType: false } && type.IsSubclassOf(typeof(TBase)) ? type : null;
    }

    public static Type Require<TBase>(string? name) =>
        Find<TBase>(name) ?? throw new InvalidDataException($"'{name}' is not a known {typeof(TBase).Name} type.");

    // Downloaded assemblies can only be found among the loaded ones; the application's own load on demand.
    private static Assembly? FindAssembly(string name)
    {
        var prefix = name + ",";
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        try
        {
            return loaded.LastOrDefault(assembly => assembly.FullName!.StartsWith(prefix, StringComparison.Ordinal))
                ?? Assembly.Load(new AssemblyName { Name = name });
        }
        catch (Exception error) when (error is IOException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}
