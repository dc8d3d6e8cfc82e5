using System.IO.Compression;
using System.Security.Cryptography;
using Quillmere.Framework;

namespace Quillmere.AOT.Content;

/// <summary>The content folder inside the application package. It serves one caller at a time.</summary>
internal sealed class PackageArchive : IDisposable
{
    private const string Prefix = "assets/QuillmereContent/";

    private readonly ZipArchive archive;

    // Shared for deletion, so that an update can replace the package while it is open.
    public PackageArchive(string packagePath)
        : this(new FileStream(packagePath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete))
    {
    }

    /// <summary>Owns the stream, and disposes it at once when it holds no zip.</summary>
    public PackageArchive(Stream package)
    {
        try
        {
            archive = new ZipArchive(package, ZipArchiveMode.Read);
        }
        catch
        {
            package.Dispose();
            throw;
        }
    }

    public long? LengthOf(string relativePath) => archive.GetEntry(Prefix + relativePath)?.Length;

    /// <summary>Reads a file whole. Answers null when it holds more than the package states or the limit allows.</summary>
    public byte[]? ReadSmall(string relativePath, long limit) => ReadWhole(EntryAt(relativePath), limit);

    /// <summary>
    /// Reads an entry of a package whole, as <see cref="PackageEntry.TryCopy"/> copies it. Answers null when it holds more than its stated
    /// length or the limit.
    /// </summary>
    public static byte[]? ReadWhole(ZipArchiveEntry entry, long limit)
    {
        var bytes = new byte[Math.Min(entry.Length, Math.Max(0, limit))];
        using var copy = new MemoryStream(bytes);
        if (!PackageEntry.TryCopy(entry, copy, limit))
            return null;

        return copy.Position == bytes.Length ? bytes : bytes[..(int)copy.Position];
    }

    /// <summary>
    /// Hashes a file without holding it whole, reading it as <see cref="PackageEntry.TryCopy"/> does. Answers null as soon as it turns out
    /// longer than the package states or the limit allows.
    /// </summary>
    public (string Sha256, long Length)? Hash(string relativePath, long limit, CancellationToken cancellationToken)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long length = 0;
        var whole = PackageEntry.TryRead(EntryAt(relativePath), limit, block =>
        {
            cancellationToken.ThrowIfCancellationRequested();
            hash.AppendData(block);
            length += block.Length;
        });

        return whole ? (Convert.ToHexStringLower(hash.GetHashAndReset()), length) : null;
    }

    public void Dispose() => archive.Dispose();

    private ZipArchiveEntry EntryAt(string relativePath) =>
        archive.GetEntry(Prefix + relativePath) ?? throw new FileNotFoundException(null, Prefix + relativePath);
}
