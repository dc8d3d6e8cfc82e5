/*
 * Turns the configuration manifest that the backend selected into a list of files to prepare.
 * ResolveFilesAsync checks the selection, loads the document, proves its digest, parses it and
 * describes every entry as a required configuration file. The first broken rule rejects the whole
 * list, with a message that names the step. Hashing and parsing run on the thread pool, away from
 * the caller's thread.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Content;

/// <summary>
/// Holds the values as the document gave them; path and digest may be null until Describe has
/// checked them.
/// </summary>
internal sealed record ConfigFile(string? Path, long SizeBytes, string? Sha256);

/// <summary>"config-manifest.json": the configuration files of a release, which are published apart from its runtime manifest.</summary>
internal sealed partial record ConfigManifest(string? ConfigSchemaVersion, List<ConfigFile?>? Files)
{
    private const string FileName = "config-manifest.json";

    /// <summary>Loads and proves the document that the backend selected, and lists its files. No selection means no files.</summary>
    public static async Task<List<PreparedFile>> ResolveFilesAsync(
        StartupConfigContent? content, StartupDownloadByteLoader byteLoader, CancellationToken cancellationToken)
    {
        if (content is null)
            return [];
        if (!IsUsable(content))
            throw new InvalidOperationException("startup_config_content_invalid");

        var bytes = await byteLoader.LoadBytesAsync(content.ManifestUrl, DownloadLimits.ManifestBytes);
        return await Task.Run(
            () =>
            {
                var files = Describe(ProveAndRead(bytes, content), content);
                // Comes after Describe, so the loader is not told to remember a document that was
                // rejected.
                byteLoader.RememberHashedBytes(content.ManifestUrl, bytes, content.ManifestSha256);
                return files;
            },
            cancellationToken);
    }

    /// <summary>
    /// The manifest URL must equal the base URL plus the fixed file name, compared exactly. A base
    /// ending in "/v1/" or "/v1" therefore requires "/v1/config-manifest.json".
    /// </summary>
    private static bool IsUsable(StartupConfigContent content) =>
        HttpUrl.IsAbsolute(content.ManifestUrl)
        && HttpUrl.IsAbsolute(content.ContentBaseUrl)
        && content.ManifestUrl == UrlOf(FileName, content)
        && !string.IsNullOrWhiteSpace(content.ConfigSchemaVersion)
        && HashUtility.IsSha256(content.ManifestSha256);

    private static List<ConfigFile?> ProveAndRead(byte[]? bytes, StartupConfigContent content)
    {
        // The digest covers the raw bytes and is compared before they are parsed, so unproven
        // content does not reach the JSON reader.
        if (bytes is null || !HashUtility.DigestsMatch(HashUtility.ComputeSha256(bytes), content.ManifestSha256))
            throw new InvalidOperationException("startup_config_manifest_integrity_mismatch");

        var document = ContentJson.Read(bytes, Json.Default.ConfigManifest);
        // At least one file is required, and the schema version must be the one the selection
        // announced. An empty list is an error here, unlike a missing selection.
        return document is { Files: [_, ..] files } && document.ConfigSchemaVersion == content.ConfigSchemaVersion
            ? files
            : throw new InvalidOperationException("startup_config_manifest_invalid");
    }

    private static List<PreparedFile> Describe(List<ConfigFile?> entries, StartupConfigContent content)
    {
        // Paths differ by case: "a.json" and "A.json" are two files, while a second "a.json" is
        // rejected.
        HashSet<string> paths = new(StringComparer.Ordinal);
        return entries.ConvertAll(entry =>
        {
            // The path check comes before Add, so only a non-null, well-formed path enters the
            // set. A null entry or a size of 0 fails before that.
            if (entry is not { SizeBytes: > 0 } || !IsSafeRelativePath(entry.Path) || !paths.Add(entry.Path)
                || !HashUtility.IsSha256(entry.Sha256))
                throw new InvalidOperationException("startup_config_file_invalid");

            var url = UrlOf(entry.Path, content);
            if (!RuntimeContentUrlResolver.IsUrlWithinRoot(url, content.ContentBaseUrl))
                throw new InvalidOperationException("startup_config_file_url_invalid");

            return new PreparedFile(url, new HotUpdateManifestFile
            {
                type = ManifestFileTypes.Config,
                logicalPath = $"client/{entry.Path}",
                url = url,
                required = true,
                sizeBytes = entry.SizeBytes,
                sha256 = entry.Sha256,
            });
        });
    }

    private static string UrlOf(string path, StartupConfigContent content) => $"{content.ContentBaseUrl.TrimEnd('/')}/{path}";

    // Unlike the runtime manifest's rule, this one repairs nothing: the path is used exactly as written.
    private static bool IsSafeRelativePath([NotNullWhen(true)] string? path) =>
        path is not null
        && !path.AsSpan().ContainsAny(@"\:?#%")
        && path.Split('/').All(piece => !string.IsNullOrWhiteSpace(piece) && piece is not ("." or ".."));

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(ConfigManifest))]
    private sealed partial class Json : JsonSerializerContext;
}
