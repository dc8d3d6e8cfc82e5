/*
 * Reads the JSON resources of the package into memory and takes the client version from one of
 * them. Read opens the zip, ReadTextResources picks the entries and ReadText loads each within a
 * size limit, all before the zip is closed. A package that cannot be read ends in a
 * LaunchException, whereas a missing or faulty bootstrap configuration only leaves Version empty.
 */
using System.IO.Compression;
using System.Text.Json;
using Quillmere.AOT.Content;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.Desktop.Launch;

/// <summary>What the desktop needs of the application package before the engine starts. The file is not kept open.</summary>
internal sealed record AppPackage(string File, IReadOnlyDictionary<string, string> TextResources)
{
    private const string ResourceFolder = "assets/Resources/";
    private const string ResourceExtension = ".json";
    private const string BootstrapConfiguration = "Quillmere/runtime-hotupdate-manifest-config";

    /// <summary>The bootstrap configuration's client version; empty when that is faulty, which is for the launcher to report.</summary>
    public string Version { get; } = TextResources.TryGetValue(BootstrapConfiguration, out var json) ? ReadClientVersion(json) : "";

    /// <exception cref="LaunchException">The file is missing or is not a readable zip.</exception>
    public static AppPackage Read(string file)
    {
        try
        {
            using var zip = ZipFile.OpenRead(file);
            return new AppPackage(Path.GetFullPath(file), ReadTextResources(zip, file));
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions are also IOExceptions, so this catch must stay above the next one. A
            // LaunchException from ReadText matches neither filter and passes through unchanged.
            throw new LaunchException($"The package '{file}' does not exist.");
        }
        catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new LaunchException($"The package '{file}' cannot be read as a zip file: {exception.Message}");
        }
    }

    private static Dictionary<string, string> ReadTextResources(ZipArchive zip, string file)
    {
        var resources = new Dictionary<string, string>();
        // The key is the path without folder and extension: assets/Resources/a/b.json becomes a/b.
        // Keys are case-sensitive, and if the zip repeats a name, the last entry wins.
        foreach (var entry in zip.Entries.Where(IsTextResource))
            resources[entry.FullName[ResourceFolder.Length..^ResourceExtension.Length]] = ReadText(entry, file);

        return resources;
    }

    private static string ReadText(ZipArchiveEntry entry, string file)
    {
        const int limit = DownloadLimits.PackageDocumentBytes;
        // When ReadWhole gives null, the stated length decides the message. An entry that states
        // exactly the limit and runs past it has also exceeded the limit, hence < and not <=.
        var bytes = PackageArchive.ReadWhole(entry, limit) ?? throw new LaunchException(entry.Length < limit
            ? $"The package '{file}' holds {entry.FullName}, which is longer than the {entry.Length} bytes that the zip states."
            : $"The package '{file}' holds {entry.FullName}, which exceeds the limit of {limit} bytes.");

        // The reader decodes UTF-8 and drops a byte order mark, which JsonDocument.Parse would
        // reject at the start of a string.
        using var reader = new StreamReader(new MemoryStream(bytes));
        return reader.ReadToEnd();
    }

    private static bool IsTextResource(ZipArchiveEntry entry) =>
        entry.FullName.StartsWith(ResourceFolder, StringComparison.Ordinal)
        && entry.FullName.EndsWith(ResourceExtension, StringComparison.Ordinal);

    private static string ReadClientVersion(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            // A missing or null property gives an empty string. A root that is not an object, or a
            // version that is not a string, throws InvalidOperationException, which ends the same
            // way below.
            return document.RootElement.TryGetProperty("clientVersion", out var version) ? version.GetString()?.Trim() ?? "" : "";
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            return "";
        }
    }
}
