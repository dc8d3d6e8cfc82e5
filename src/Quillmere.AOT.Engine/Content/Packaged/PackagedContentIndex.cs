using System.Text.Json.Serialization;
using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>The accepted content index: the listed files that the package really holds, by lookup key.</summary>
internal sealed partial record PackagedContentIndex(string PackageContentId, IReadOnlyDictionary<string, PackagedEntry> Entries)
{
    private const string FileName = "content-index.json";
    private const string Format = "quillmere-embedded-content/v1";
    private const int MaxFiles = 100_000;
    private const string MetadataInvalid = "embedded_index_metadata_invalid";

    /// <summary>Answers null for a package without an index. One defect anywhere fails the whole index.</summary>
    public static PackagedContentIndex? Read(PackageArchive archive, CancellationToken cancellationToken)
    {
        if (archive.LengthOf(FileName) is not { } length)
            return null;
        if (length > DownloadLimits.PackageIndexBytes)
            throw new InvalidDataException(MetadataInvalid);

        // An index that holds more than the zip states has a false length, like one that states too much.
        var text = archive.ReadSmall(FileName, DownloadLimits.PackageIndexBytes) ?? throw new InvalidDataException(MetadataInvalid);
        var document = ContentJson.ReadNonEmpty(text, ContentIndexJson.Default.Document);
        if (document is not { PackageContentId: { } contentId, Files: { } files } || !KeepsContract(document))
            throw new InvalidDataException("embedded_index_contract_invalid");

        return new PackagedContentIndex(contentId, CollectEntries(files, archive, cancellationToken));
    }

    private static bool KeepsContract(Document document) =>
        document is { FormatVersion: Format, Platform: "Android", Files.Count: <= MaxFiles }
            and ({ Mode: "startup" or "selective" or "full" } or { Mode: "remote", Files: [] })
        && PackagedEntry.ValidIdentity(document.PackageContentId, 0, "index");

    private static Dictionary<string, PackagedEntry> CollectEntries(
        List<IndexFile?> files, PackageArchive archive, CancellationToken cancellationToken)
    {
        var entries = new Dictionary<string, PackagedEntry>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var entry = Validate(file, ids);
            if (archive.LengthOf(entry.RelativePath) != entry.Size)
                continue;

            var key = PackagedEntry.Key(entry.Hash, entry.Size, entry.Type);
            if (entries.TryGetValue(key, out var earlier) && earlier.RelativePath != entry.RelativePath)
                throw new InvalidDataException("embedded_file_alias_conflict");

            entries[key] = entry;
        }

        return entries;
    }

    private static PackagedEntry Validate(IndexFile? file, HashSet<string> ids)
    {
        if (file is not { Id.Length: > 0 } || !PackagedEntry.ValidIdentity(file.Sha256, file.SizeBytes, file.Type) || !ids.Add(file.Id))
            throw new InvalidDataException("embedded_file_identity_invalid");

        var hash = file.Sha256.ToLowerInvariant();
        if (file.RelativePath != $"files/{hash}{ExtensionOf(file.Type)}")
            throw new InvalidDataException("embedded_file_path_invalid");

        return new PackagedEntry(hash, file.SizeBytes, file.Type, file.RelativePath);
    }

    private static string ExtensionOf(string type) => type switch
    {
        "bundle" => ".bundle",
        "catalog" or "runtime_manifest" or "config_manifest" => ".json",
        _ => ".bytes",
    };

    private sealed record Document(
        string? FormatVersion, string? Platform, string? Mode, string? PackageContentId, List<IndexFile?>? Files);

    private sealed record IndexFile(string? Id, string? Type, string? Sha256, string? RelativePath, long SizeBytes);

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(Document))]
    private sealed partial class ContentIndexJson : JsonSerializerContext;
}
