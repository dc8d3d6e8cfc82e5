namespace Quillmere.AOT.HotUpdate;

/// <summary>One file of a content set. It is located by the first of url, logical path and path that is not blank.</summary>
[Serializable]
public sealed class HotUpdateManifestFile
{
    public string? id;

    /// <summary>One of <see cref="ManifestFileTypes"/> in any letter case. Other values pass through untouched.</summary>
    public string? type;

    public string? logicalPath;
    public string? path;

    /// <summary>Absolute, or relative to the file's root.</summary>
    public string? url;

    public long sizeBytes;
    public string? sha256;

    /// <summary>The producer's own content hash. It enters the fingerprint but proves nothing.</summary>
    public string? hash;

    public string? version;
    public string? resourceVersion;
    public string? addressablesGroup;
    public List<string?>? labels = [];
    public List<string?>? requiredSetIds = [];

    /// <summary>The file belongs to the compatible set: it is fingerprinted, and ready before the gameplay module starts.</summary>
    public bool required;

    internal bool IsOfType(string fileType) => string.Equals(type, fileType, StringComparison.OrdinalIgnoreCase);

    /// <summary>What messages and cache indexes call this file.</summary>
    internal string ResolveEntryId() => new[] { id, logicalPath, path }.FirstOrDefault(name => !string.IsNullOrWhiteSpace(name)) ?? url ?? "";
}

public static class ManifestFileTypes
{
    public const string Metadata = "metadata";
    public const string Assembly = "assembly";
    public const string Config = "config";
    public const string Localization = "localization";
    public const string LocalizationShort = "loc";
    public const string Catalog = "catalog";
    public const string CatalogHash = "catalog_hash";
    public const string Bundle = "bundle";
}
