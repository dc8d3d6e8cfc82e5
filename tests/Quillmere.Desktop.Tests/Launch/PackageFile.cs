/*
 * Writes a zip laid out like an application package: the caller's entries first, then the
 * configuration under assets/Resources, where its name gains a .json ending.
 */
using System.IO.Compression;
using System.Text;

namespace Quillmere.Desktop.Tests.Launch;

internal static class PackageFile
{
    public const string Configuration = "Quillmere/runtime-hotupdate-manifest-config";

    public static string Write(string path, string configuration, params (string Name, string Text)[] entries)
    {
        // Create mode throws if the path already exists, so each package needs a fresh path.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries.Append(($"assets/Resources/{Configuration}.json", configuration)))
        {
            // Stored, as a release packs them.
            using var entry = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
            entry.Write(Encoding.UTF8.GetBytes(text));
        }

        return path;
    }
}
