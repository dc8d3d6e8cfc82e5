/*
 * Emits a minimal assembly with reflection and returns its bytes from memory, without writing a
 * file.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Quillmere.Testing;

public static class TinyAssembly
{
    public const string TypeName = "Thing";

    /// <summary>The image of a real assembly that holds one empty class.</summary>
    public static byte[] Build(string name, Type? baseType = null)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        // CreateType has to finish the type before Save; a null base type makes it derive from
        // object.
        assembly.DefineDynamicModule(name).DefineType(TypeName, TypeAttributes.Public, baseType).CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
