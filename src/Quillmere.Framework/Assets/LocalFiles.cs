using System.IO.Compression;

namespace Quillmere.Framework.Assets;

/// <summary>Opens paths, file URIs and locations inside the application package as seekable streams. Safe on any thread.</summary>
internal sealed class LocalFiles(string temporaryFolder) : IDisposable
{
    private readonly Dictionary<string, (ZipArchive Archive, FileStream File)> packages = [];

    /// <exception cref="FileNotFoundException">There is no such file or entry.</exception>
    /// <exception cref="InvalidDataException">The entry holds more than the package states.</exception>
    public Stream Open(string id) => TryOpen(id) ?? throw new FileNotFoundException($"There is no '{id}'.");

    /// <exception cref="InvalidDataException">The entry holds more than the package states.</exception>
    public Stream? TryOpen(string id)
    {
        if (PackageLocation.TryParse(id, out var package, out var entry))
            return File.Exists(package) ? TryOpenPacked(package, entry) : null;

        var path = id.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? new Uri(id).LocalPath : id;
        return Path.IsPathRooted(path) && File.Exists(path) ? OpenShared(path) : null;
    }

    public void Dispose()
    {
        lock (packages)
        {
            foreach (var (archive, _) in packages.Values)
                archive.Dispose();
            packages.Clear();
        }
    }

    // The cache may replace or expire a file that is still open.
    private static FileStream OpenShared(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);

    private Stream? TryOpenPacked(string package, string entryName)
    {
        lock (packages)
        {
            if (!packages.TryGetValue(package, out var opened))
                packages[package] = opened = OpenPackage(package);
            if (opened.Archive.GetEntry(entryName) is not { } entry)
                return null;

            using var content = entry.Open();
            if (content is DeflateStream || entry.CompressedLength != entry.Length || content.ReadByte() < 0)
                return Unpack(entry);

            // The zip reader does not tell where an entry's bytes begin, but reading the first of them has just moved the file there.
            var start = opened.File.Position - 1;

            // Through the same handle: after an update of the application, the path leads to a package with other offsets.
            return new FileSlice(opened.File.SafeFileHandle, start, entry.Length);
        }
    }

    private static (ZipArchive, FileStream) OpenPackage(string path)
    {
        var file = OpenShared(path);
        try
        {
            return (new ZipArchive(file), file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // A compressed entry cannot be read at random. Its copy loses its name at once, so that no crash can leave it behind. An entry that
    // holds more than the zip states is damaged, and is read no further than one byte past that.
    private FileStream Unpack(ZipArchiveEntry entry)
    {
        var path = Path.Combine(Directory.CreateDirectory(temporaryFolder).FullName, $".{Guid.NewGuid():N}.tmp");
        var copy = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Delete);
        try
        {
            File.Delete(path);
            if (!PackageEntry.TryCopy(entry, copy))
            {
                throw new InvalidDataException(
                    $"The package entry {entry.FullName} holds more than the {entry.Length} bytes that the zip states.");
            }

            copy.Position = 0;
            return copy;
        }
        catch
        {
            copy.Dispose();
            throw;
        }
    }
}
