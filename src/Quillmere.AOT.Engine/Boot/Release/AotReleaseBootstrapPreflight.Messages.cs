/*
 * Defines the JSON bodies exchanged with the bootstrap endpoint and the source-generated context
 * that writes and reads them. Describe fills the request and TryParse produces the response.
 * Response members are nullable because a key missing from the answer leaves null, so the code
 * that acts on the answer has to check them before use.
 */
using System.Text.Json.Serialization;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Boot;

// The bodies of "/v1/bootstrap". Their JSON keys are these names in camel case, in this order; a null is not written.
public sealed partial class AotReleaseBootstrapPreflight
{
    /// <summary>
    /// A null member drops out of the body, which Describe uses to leave out content versions that
    /// are blank. Renaming a parameter changes the JSON key the backend sees.
    /// </summary>
    private sealed record AotReleaseBootstrapRequest(
        string ContractVersion,
        string AppVersion,
        string? AotVersion,
        string Platform,
        string Channel,
        string AccessProfile,
        string? ProtocolVersion,
        string? ConfigVersion,
        string? ConfigSchemaVersion,
        string? HotUpdateVersion,
        string? ResourceVersion,
        string DeviceId,
        string InstallId,
        string Locale);

    /// <summary>
    /// ContractVersion is compared before UpdateAction is looked at, and the action then decides
    /// which entries matter: store URLs and AppUpdate for "forceReinstall", the content entries for
    /// "none" and the two hot update actions.
    /// </summary>
    private sealed record AotReleaseBootstrapResponse(
        string? ContractVersion,
        string? ProtocolVersion,
        string? UpdateAction,
        string? ReasonCode,
        AotReleaseBootstrapTargetVersions? TargetVersions,
        AotReleaseBootstrapDownloadUrls? DownloadUrls,
        AotReleaseBootstrapRuntimeContent? RuntimeContent,
        AotReleaseBootstrapConfigContent? ConfigContent,
        AotReleaseBootstrapStoreUrls? StoreUrls,
        AppUpdateDescriptor? AppUpdate);

    private sealed record AotReleaseBootstrapTargetVersions(
        string? AppVersion,
        string? AotVersion,
        string? HotUpdateVersion,
        string? ResourceVersion,
        string? ConfigVersion,
        string? ConfigSchemaVersion,
        string? ProtocolVersion);

    private sealed record AotReleaseBootstrapDownloadUrls(string? HotupdateManifest);

    /// <summary>
    /// Each location can be described by base plus path and by a whole URL. BuildUpdateRequest
    /// passes both forms to the resolver and works with the single URL it returns.
    /// </summary>
    private sealed record AotReleaseBootstrapRuntimeContent(
        string? CdnBaseUrl,
        string? ManifestPath,
        string? ResourcesPath,
        string? ManifestSha256,
        string? ManifestUrl,
        string? ResourcesBase,
        string? DataMode);

    /// <summary>
    /// ManifestSha256 is required once this entry is present, whereas AuthorityManifestSha256 may
    /// be left out.
    /// </summary>
    private sealed record AotReleaseBootstrapConfigContent(
        string? CdnBaseUrl,
        string? ContentPath,
        string? ManifestPath,
        string? AuthorityManifestSha256,
        string? ManifestUrl,
        string? ContentBaseUrl,
        string? ManifestSha256);

    private sealed record AotReleaseBootstrapStoreUrls(string? StoreUrl, string? ForceReinstallUrl);

    [JsonSourceGenerationOptions(
        IncludeFields = true,
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonSerializable(typeof(AotReleaseBootstrapRequest))]
    [JsonSerializable(typeof(AotReleaseBootstrapResponse))]
    private sealed partial class BootstrapJson : JsonSerializerContext;
}
