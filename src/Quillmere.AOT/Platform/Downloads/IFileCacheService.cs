namespace Quillmere.AOT.Platform;

public interface IFileCacheService
{
    /// <summary>Moves a staged file into the cache under a key, after checking the handle against the options.</summary>
    Task<CacheCommitResult> CommitStagedAsync(
        DownloadStagingHandle handle, string cacheKey, CacheCommitOptions options, CancellationToken cancellationToken);
}

/// <summary>Where a staged file must have come from, where it goes and why.</summary>
public readonly record struct CacheCommitOptions(
    string? ExpectedRuntimeManifestId,
    string? ExpectedRuntimeManifestHash,
    string? ExpectedFileId,
    string? ExpectedCategory,
    CacheTargetSlot TargetSlot,
    CacheRetentionPolicy RetentionPolicy,
    bool AllowOverwrite,
    CacheCommitAuditSource AuditSource,
    string? AuditReasonCode,
    long RequestedAtUnixMs)
{
    public string ExpectedRuntimeManifestId { get => field ?? ""; init; } = ExpectedRuntimeManifestId ?? "";
    public string ExpectedRuntimeManifestHash { get => field ?? ""; init; } = ExpectedRuntimeManifestHash ?? "";
    public string ExpectedFileId { get => field ?? ""; init; } = ExpectedFileId ?? "";
    public string ExpectedCategory { get => field ?? ""; init; } = ExpectedCategory ?? "";
    public CacheTargetSlot TargetSlot { get; init; } = TargetSlot;
    public CacheRetentionPolicy RetentionPolicy { get; init; } = RetentionPolicy;
    public bool AllowOverwrite { get; init; } = AllowOverwrite;
    public CacheCommitAuditSource AuditSource { get; init; } = AuditSource;
    public string AuditReasonCode { get => field ?? ""; init; } = AuditReasonCode ?? "";
    public long RequestedAtUnixMs { get; init; } = RequestedAtUnixMs;
}

public readonly record struct CacheCommitResult(
    CacheCommitStatus Status,
    string? CacheKey,
    string? CommittedSha256,
    long CommittedBytes,
    string? ErrorCode,
    bool Retryable)
{
    public string CacheKey { get => field ?? ""; init; } = CacheKey ?? "";
    public string CommittedSha256 { get => field ?? ""; init; } = CommittedSha256 ?? "";
    public long CommittedBytes { get; init; } = CommittedBytes;
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
}

public enum CacheTargetSlot
{
    ActiveCandidate = 0,
    WarmStandby = 1,
    SideCache = 2,
}

public enum CacheRetentionPolicy
{
    HostDefault = 0,
    KeepUntilManifestRollout = 1,
    Evictable = 2,
}

public enum CacheCommitAuditSource
{
    HotUpdateRequired = 0,
    WarmupPrefetch = 1,
    RecoveryRestore = 2,
    ManualRetry = 3,
}

public enum CacheCommitStatus
{
    Success = 0,
    Failed = 1,
    Cancelled = 2,
}
