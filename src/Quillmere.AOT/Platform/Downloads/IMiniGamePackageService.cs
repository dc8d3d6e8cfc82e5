namespace Quillmere.AOT.Platform;

/// <summary>Loads the subpackages of a mini-game host. Other hosts answer Unsupported.</summary>
public interface IMiniGamePackageService
{
    PlatformCapabilitySupportState SupportState { get; }

    Task<MiniGameSubpackageResult> LoadSubpackageAsync(
        MiniGameSubpackageRequest request, IProgress<MiniGameSubpackageProgress>? progress, CancellationToken cancellationToken);
}

public readonly record struct MiniGameSubpackageRequest(string? SubpackageName, bool IsStartupRequired, string? RequestedDataMode)
{
    public string SubpackageName { get => field ?? ""; init; } = SubpackageName ?? "";
    public bool IsStartupRequired { get; init; } = IsStartupRequired;
    public string RequestedDataMode { get => field ?? ""; init; } = RequestedDataMode ?? "";
}

public readonly record struct MiniGameSubpackageProgress(
    string? SubpackageName,
    MiniGameSubpackageStatus Status,
    float Progress01,
    string? ErrorCode)
{
    public string SubpackageName { get => field ?? ""; init; } = SubpackageName ?? "";
    public MiniGameSubpackageStatus Status { get; init; } = Status;
    public float Progress01 { get; init; } = Progress01;
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
}

public readonly record struct MiniGameSubpackageResult(
    MiniGameSubpackageStatus Status,
    string? SubpackageName,
    string? ErrorCode,
    bool Retryable)
{
    public string SubpackageName { get => field ?? ""; init; } = SubpackageName ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;
}

public enum MiniGameSubpackageStatus
{
    Unknown = 0,
    Unsupported = 1,
    NotLoaded = 2,
    Loading = 3,
    Loaded = 4,
    Failed = 5,
    Cancelled = 6,
}
