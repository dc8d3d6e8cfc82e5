using System.Globalization;
using System.Text;

namespace Quillmere.AOT.HotUpdate;

/// <summary>Identifies a content set by its versions and required files, wherever it is served from.</summary>
public static class RuntimeManifestCompatibleSet
{
    /// <summary>
    /// The set's fingerprint, 64 lower-case hexadecimal digits. A last-known-good copy answers with the fingerprint of the set it was
    /// copied from.
    /// </summary>
    public static string ComputeFingerprint(HotUpdateManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        if (manifest.isLastKnownGoodLocalCache && HashUtility.IsSha256(manifest.sourceCompatibleSetFingerprint))
            return manifest.sourceCompatibleSetFingerprint;

        // Fingerprints are stored on devices and compared at later boots: this text must never change by a byte.
        var text = new StringBuilder();
        foreach (var (key, value) in VersionLines(manifest).Concat(SortedRequiredFiles(manifest).SelectMany(FileLines)))
            text.Append(key).Append('=').Append(value).Append('\n');

        return HashUtility.ComputeSha256OfText(text.ToString());
    }

    /// <summary>How many listed files are required: the count that is kept beside the fingerprint. 0 for no manifest.</summary>
    public static int CountRequiredFiles(HotUpdateManifest? manifest) => manifest?.RequiredFiles().Count() ?? 0;

    private static (string Key, string? Value)[] VersionLines(HotUpdateManifest manifest) =>
    [
        ("schema", manifest.schemaVersion),
        ("manifest", manifest.manifestId),
        ("platform", manifest.platform),
        ("host", manifest.host),
        ("channel", manifest.channel),
        ("client", manifest.clientVersion),
        ("aot", manifest.aotVersion),
        ("hotupdate", manifest.hotUpdateVersion),
        ("metadata", manifest.metadataVersion),
        ("resource", manifest.resourceVersion),
        ("config", manifest.configVersion),
        ("configSchema", manifest.configSchemaVersion),
        ("protocol", manifest.protocolVersion),
        ("catalog", manifest.catalogVersion),
        ("dataMode", manifest.dataMode),
    ];

    private static (string Key, string? Value)[] FileLines(HotUpdateManifestFile file) =>
    [
        ("file.id", file.id),
        ("file.type", file.type),
        ("file.logicalPath", file.logicalPath),
        ("file.sizeBytes", file.sizeBytes.ToString(CultureInfo.InvariantCulture)),
        ("file.sha256", file.sha256),
        ("file.hash", file.hash),
        ("file.version", file.version),
        ("file.resourceVersion", file.resourceVersion),
        ("file.group", file.addressablesGroup),
        ("file.labels", SortedAndJoined(file.labels)),
        ("file.requiredSetIds", SortedAndJoined(file.requiredSetIds)),
    ];

    private static IEnumerable<HotUpdateManifestFile> SortedRequiredFiles(HotUpdateManifest manifest) => manifest.RequiredFiles()
        .OrderBy(file => file.id ?? "", StringComparer.Ordinal)
        .ThenBy(file => file.type ?? "", StringComparer.Ordinal)
        .ThenBy(file => file.logicalPath ?? "", StringComparer.Ordinal);

    private static string SortedAndJoined(List<string?>? items) => string.Join(',', (items ?? []).Order(StringComparer.Ordinal));
}
