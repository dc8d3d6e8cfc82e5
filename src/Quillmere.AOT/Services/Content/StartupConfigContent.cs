/*
 * Holds the selected configuration's locations, digests and versions as read-only strings. Null
 * becomes an empty string, so readers test for emptiness, not null; nothing is validated here.
 */
namespace Quillmere.AOT.Services;

/// <summary>The configuration content that the backend selected for this boot.</summary>
public sealed class StartupConfigContent(
    string? manifestUrl,
    string? contentBaseUrl,
    string? manifestSha256,
    string? configVersion,
    string? configSchemaVersion,
    string? authorityManifestSha256 = null)
{
    public string ManifestUrl { get; } = manifestUrl ?? "";
    public string ContentBaseUrl { get; } = contentBaseUrl ?? "";
    public string ManifestSha256 { get; } = manifestSha256 ?? "";
    /// <summary>
    /// Also empty when the caller leaves out the optional argument.
    /// </summary>
    public string AuthorityManifestSha256 { get; } = authorityManifestSha256 ?? "";
    public string ConfigVersion { get; } = configVersion ?? "";
    public string ConfigSchemaVersion { get; } = configSchemaVersion ?? "";
}
