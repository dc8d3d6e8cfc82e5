/*
 * Reads a resource embedded in an assembly into a new array, and throws FileNotFoundException if
 * none has that exact name.
 */
using System.Reflection;

namespace Quillmere.Sandbox;

internal static class EmbeddedFile
{
    public static byte[] Read(Assembly host, string name)
    {
        using var resource = host.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"'{name}' is not embedded.");
        var bytes = new byte[resource.Length];
        resource.ReadExactly(bytes);
        return bytes;
    }
}
