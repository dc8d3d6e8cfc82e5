using Quillmere.AOT.HotUpdate;

namespace Quillmere.AOT.Services;

public interface IAssetDeliveryDownloadPlanner
{
    /// <summary>Plans a required set; without a request, the merge-entry set.</summary>
    Task<AssetDeliveryDownloadPlan> CreateRequiredPlanAsync(HotUpdateManifest manifest, AssetDeliveryRequiredSetRequest? request);

    /// <summary>The bytes still to download.</summary>
    Task<long> GetDownloadSizeAsync(HotUpdateManifest manifest, IEnumerable<string>? keysOrLabels);

    /// <summary>Refused unless empty: every download goes through <see cref="IAssetDeliveryDownloadScheduler"/>.</summary>
    Task DownloadDependenciesAsync(HotUpdateManifest manifest, IEnumerable<string>? keysOrLabels);
}

public enum AssetDeliveryDownloadPlanStatus
{
    Ready = 0,
    MissingCatalog = 1,
    MissingRequiredManifestFiles = 2,
    RequiresScheduler = 3,
    Failed = 4,
}

public sealed class AssetDeliveryDownloadPlan(
    string? requiredSetId,
    IEnumerable<string>? keysOrLabels,
    long estimatedBytes,
    IEnumerable<HotUpdateManifestFile>? requiredManifestFiles,
    AssetDeliveryDownloadPlanStatus status,
    string? failureReason)
{
    public string RequiredSetId { get; } = requiredSetId ?? "";
    public IReadOnlyList<string> KeysOrLabels { get; } = [.. keysOrLabels ?? []];

    /// <summary>The bytes still to download.</summary>
    public long EstimatedBytes { get; } = estimatedBytes;

    public IReadOnlyList<HotUpdateManifestFile> RequiredManifestFiles { get; } = [.. requiredManifestFiles ?? []];
    public AssetDeliveryDownloadPlanStatus Status { get; } = status;

    /// <summary>The reason code of <see cref="Status"/>.</summary>
    public string FailureReason { get; } = failureReason ?? "";

    public bool CanEnterScene => Status == AssetDeliveryDownloadPlanStatus.Ready;
    public bool RequiresScheduler => Status == AssetDeliveryDownloadPlanStatus.RequiresScheduler;
}
