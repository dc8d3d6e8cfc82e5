using System.Text.Json.Serialization;

namespace Quillmere.AOT.HotUpdate;

/// <summary>
/// Describes one downloadable content set. Field names are the JSON keys; a key that is missing keeps its default, and an explicit null
/// stays null. Only the code that read the document changes it; everyone else treats it as read-only.
/// </summary>
[Serializable]
public sealed class HotUpdateManifest
{
    public string? schemaVersion = "0.1.0";
    public string? manifestId = "";
    public string? manifestVersion = "0.1.0";
    public string? platform = "Editor";
    public string? host = "";

    /// <summary>The digest of the bytes this manifest was read from. A document cannot supply it.</summary>
    [JsonIgnore]
    public string runtimeManifestSha256 = "";

    /// <summary>"cdn" for content from the network. Development modes such as "local-dev" also permit local files.</summary>
    public string? dataMode = "";

    public string? channel = "dev";
    public string? clientVersion = "0.1.0";
    public string? aotVersion = "0.1.0";
    public string? hotUpdateVersion = "0.1.0";
    public string? metadataVersion = "0.1.0";
    public string? resourceVersion = "0.1.0";
    public string? configVersion = "0.1.0";
    public string? configSchemaVersion = "0.1.0";
    public string? protocolVersion = "proto-0.1.0";
    public string? catalogVersion = "";

    /// <summary>The root of every file that is not a resource file.</summary>
    public string? cdnBaseUrl = "";

    /// <summary>The root of catalogs, catalog digests and bundles.</summary>
    public string? remoteResourceRoot = "";

    /// <summary>Marks the copy kept on the device as last known good. The three source fields say what it is a copy of.</summary>
    public bool isLastKnownGoodLocalCache;

    public string? sourceCompatibleSetFingerprint = "";
    public string? sourceRuntimeManifestSha256 = "";
    public string? sourceRuntimeManifestUrl = "";

    /// <summary>Empty means no restriction beyond http, https and the rule for local files.</summary>
    public List<string?>? allowedSchemes = [];

    /// <summary>Each entry is a host, "*." and a domain, or an absolute URL.</summary>
    public List<string?>? allowedDomains = [];

    public string? entryAssembly = HotUpdateEntryNames.Assembly + ".dll";
    public string? entryType = HotUpdateEntryNames.Type;

    /// <summary>Blank means "Main".</summary>
    public string? entryMethod = HotUpdateEntryNames.Method;

    public List<HotUpdateManifestFile?>? files = [];

    /// <summary>Stands for gameplay code that is already in the process, with nothing to download.</summary>
    public static HotUpdateManifest EditorSimulation() =>
        new() { manifestVersion = "editor-simulation", entryAssembly = HotUpdateEntryNames.Assembly };

    /// <summary>The entries of <see cref="files"/> in document order, without the nulls a document may hold.</summary>
    internal IEnumerable<HotUpdateManifestFile> ListedFiles() => files?.OfType<HotUpdateManifestFile>() ?? [];

    /// <summary>The members of the compatible set, in document order.</summary>
    internal IEnumerable<HotUpdateManifestFile> RequiredFiles() => ListedFiles().Where(file => file.required);

    /// <summary>It carries a mark of a copy kept on the device, which no manifest from the network may.</summary>
    internal bool HasLocalCacheOnlyFields() =>
        isLastKnownGoodLocalCache
        || !string.IsNullOrEmpty(sourceCompatibleSetFingerprint)
        || !string.IsNullOrEmpty(sourceRuntimeManifestSha256)
        || !string.IsNullOrEmpty(sourceRuntimeManifestUrl);
}
