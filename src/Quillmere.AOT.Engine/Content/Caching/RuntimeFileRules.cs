using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Content;

/// <summary>What the content pipeline and its cache ask of a manifest entry.</summary>
internal static class RuntimeFileRules
{
    public static bool IsCode(this HotUpdateManifestFile file) =>
        file.IsOfType(ManifestFileTypes.Metadata) || file.IsOfType(ManifestFileTypes.Assembly);

    public static bool IsConfiguration(this HotUpdateManifestFile file) =>
        file.IsOfType(ManifestFileTypes.Config)
        || file.IsOfType(ManifestFileTypes.Localization)
        || file.IsOfType(ManifestFileTypes.LocalizationShort);

    public static bool IsCacheableRuntimeFile(this HotUpdateManifestFile? file) =>
        file is { required: true, sizeBytes: > 0 }
        && !file.IsOfType(ManifestFileTypes.Bundle)
        && HashUtility.IsSha256(file.sha256)
        && !string.IsNullOrWhiteSpace(file.ResolveEntryId());

    public static bool HasIdentity(this HotUpdateManifestFile file, string? type, string? sha256, long sizeBytes) =>
        string.Equals(file.type ?? "", type, StringComparison.OrdinalIgnoreCase)
        && HashUtility.DigestsMatch(file.sha256, sha256)
        && file.sizeBytes == sizeBytes;

    /// <summary>The one wording of a file whose length is not the one its entry declares, however that came to light.</summary>
    public static string SizeMismatch(HotUpdateManifestFile file, string actual) =>
        $"Size mismatch for {file.ResolveEntryId()}. expected={file.sizeBytes}, actual={actual}";

    public static InvalidOperationException CacheFailure(string detail) => new("HotUpdate runtime file cache failed: " + detail);
}
