namespace Quillmere.AOT.Platform;

/// <summary>Downloads a file and proves it against the expected size and digest. A failure is a result, not an exception.</summary>
public interface IDownloadService
{
    Task<DownloadBytesResult> DownloadBytesAsync(DownloadRequest request, CancellationToken cancellationToken);

    /// <summary>Leaves the file in the staging area, from where <see cref="IFileCacheService"/> can commit it.</summary>
    Task<DownloadStagingResult> DownloadToStagingAsync(DownloadRequest request, CancellationToken cancellationToken);
}

/// <summary>One file named by a runtime manifest.</summary>
/// <param name="MaxBytesInMemory">The largest size the caller accepts held in memory.</param>
public readonly record struct DownloadRequest(
    string? Id,
    string? RuntimeManifestId,
    string? RuntimeManifestHash,
    string? Url,
    string? Category,
    long? ExpectedBytes,
    string? ExpectedSha256,
    bool IsStartupRequired,
    long MaxBytesInMemory)
{
    public string Id { get => field ?? ""; init; } = Id ?? "";
    public string RuntimeManifestId { get => field ?? ""; init; } = RuntimeManifestId ?? "";
    public string RuntimeManifestHash { get => field ?? ""; init; } = RuntimeManifestHash ?? "";
    public string Url { get => field ?? ""; init; } = Url ?? "";
    public string Category { get => field ?? ""; init; } = Category ?? "";
    public long? ExpectedBytes { get; init; } = ExpectedBytes;
    public string ExpectedSha256 { get => field ?? ""; init; } = ExpectedSha256 ?? "";
    public bool IsStartupRequired { get; init; } = IsStartupRequired;
    public long MaxBytesInMemory { get; init; } = MaxBytesInMemory;
}

public readonly record struct DownloadBytesResult(
    DownloadBytesStatus Status,
    byte[]? Bytes,
    string? ErrorCode,
    bool Retryable,
    long BytesRead,
    string? VerifiedSha256)
{
    public byte[] Bytes { get => field ?? []; init; } = Bytes ?? [];
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
    public long BytesRead { get; init; } = BytesRead;
    public string VerifiedSha256 { get => field ?? ""; init; } = VerifiedSha256 ?? "";
}

public enum DownloadBytesStatus
{
    Success = 0,
    Failed = 1,
    Cancelled = 2,
}

/// <summary>The outcome of a download into the staging area. Only a success has a handle.</summary>
public readonly record struct DownloadStagingResult(
    DownloadStagingStatus Status,
    DownloadStagingHandle? Handle,
    string? ErrorCode,
    bool Retryable,
    long BytesWritten,
    string? VerifiedSha256)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
    public long BytesWritten { get; init; } = BytesWritten;
    public string VerifiedSha256 { get => field ?? ""; init; } = VerifiedSha256 ?? "";
}

public enum DownloadStagingStatus
{
    Success = 0,
    Failed = 1,
    Cancelled = 2,
}
