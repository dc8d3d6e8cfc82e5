using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public interface IAssetDeliveryDownloadScheduler
{
    Task<AssetDeliveryRequiredDownloadResult> DownloadRequiredAsync(HotUpdateManifest manifest, AssetDeliveryDownloadPlan plan);
}

/// <summary>The outcome of downloading one required set, tied to the manifest it was downloaded for.</summary>
public sealed class AssetDeliveryRequiredDownloadResult(
    string? requiredSetId,
    IEnumerable<string>? keysOrLabels,
    string? manifestId,
    string? runtimeManifestSha256,
    bool requiredManifestPreflightSucceeded,
    bool dependencyDownloadSucceeded)
{
    public string RequiredSetId { get; } = requiredSetId ?? "";
    public IReadOnlyList<string> KeysOrLabels { get; } = [.. keysOrLabels ?? []];
    public string ManifestId { get; } = manifestId ?? "";
    public string RuntimeManifestSha256 { get; } = runtimeManifestSha256 ?? "";

    /// <summary>Every required manifest file passed its URL and digest checks.</summary>
    public bool RequiredManifestPreflightSucceeded { get; } = requiredManifestPreflightSucceeded;

    public bool DependencyDownloadSucceeded { get; } = dependencyDownloadSucceeded;

    public bool CanEnterCurrentSession => RequiredManifestPreflightSucceeded && DependencyDownloadSucceeded;
}
