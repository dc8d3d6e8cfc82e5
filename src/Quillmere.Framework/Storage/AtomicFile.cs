using System.Buffers;

namespace Quillmere.Framework;

/// <summary>Writes files that nobody may ever see half-written.</summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";
    private const string BackupSuffix = ".bak";
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdef");

    /// <summary>A fresh name in the target's folder, from where a move over the target is atomic.</summary>
    public static string TemporaryPathBeside(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Guid.NewGuid():N}{TemporarySuffix}");

    /// <summary>Where a replacement from <paramref name="temporary"/> keeps the old target until it is done.</summary>
    public static string BackupPathFor(string temporary) => Path.ChangeExtension(temporary, BackupSuffix);

    /// <summary>
    /// Replaces or creates the file and its folder. A durable write also survives a power cut; a file that is proven
    /// again whenever it is read can do without that cost.
    /// </summary>
    public static void Write(string target, ReadOnlySpan<byte> content, bool durable = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = TemporaryPathBeside(target);
        try
        {
            using (var file = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                RandomAccess.Write(file, content, fileOffset: 0);
                if (durable)
                    RandomAccess.FlushToDisk(file);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files and backups of a process that was killed while writing. Call it before writing to the folder.
    /// Only names of the form that this class gives are removed, so a folder may also hold files that others named.
    /// </summary>
    public static void DeleteLeftovers(string folder, bool recursive = false)
    {
        if (!Directory.Exists(folder))
            return;

        // The default would skip them as hidden files.
        var search = new EnumerationOptions { RecurseSubdirectories = recursive, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var suffix in (string[])[TemporarySuffix, BackupSuffix])
        {
            foreach (var file in Directory.GetFiles(folder, $".*{suffix}", search))
            {
                if (IsLeftoverName(Path.GetFileName(file.AsSpan()), suffix))
                    TryDelete(file);
            }
        }
    }

    // A dot, the 32 hexadecimal digits of a fresh identifier, and the suffix.
    private static bool IsLeftoverName(ReadOnlySpan<char> name, string suffix) =>
        name.Length == 1 + 32 + suffix.Length
        && name[0] == '.'
        && name.EndsWith(suffix, StringComparison.Ordinal)
        && !name[1..^suffix.Length].ContainsAnyExcept(HexDigits);

    /// <summary>False when the file is still there.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return !File.Exists(path);
        }
    }
}
