/*
 * Defines the contract for updating from inside the app, with the values it reports. Progress
 * arrives as clamped byte counts while the task runs, and the final result pairs a status with a
 * reason code, built through the factory methods.
 */
namespace Quillmere.AOT.Services;

/// <summary>Updates the application from inside itself.</summary>
public interface IAppUpdateService
{
    bool CanHandle(AppUpdateDescriptor? descriptor);

    /// <summary>Downloads the package and hands it to the system installer. Expected failures are results, not exceptions.</summary>
    Task<AppUpdateExecutionResult> DownloadAndInstallAsync(
        AppUpdateDescriptor? descriptor, IProgress<AppUpdateProgress>? progress, CancellationToken cancellationToken);
}

public readonly struct AppUpdateProgress(long downloadedBytes, long totalBytes)
{
    /// <summary>
    /// Negative input becomes 0, but the count is not capped at the total, and the total may be 0,
    /// so check it before dividing.
    /// </summary>
    public long DownloadedBytes { get; } = Math.Max(0, downloadedBytes);
    public long TotalBytes { get; } = Math.Max(0, totalBytes);
}

public enum AppUpdateExecutionStatus
{
    InstallerLaunched = 0,
    PermissionRequired = 1,
    Failed = 2,
    Unsupported = 3,
}

public readonly struct AppUpdateExecutionResult(AppUpdateExecutionStatus status, string? reasonCode)
{
    public AppUpdateExecutionStatus Status { get; } = status;
    /// <summary>
    /// Covers Failed(null) and a default struct, whose reasonCode is null because no constructor
    /// ran.
    /// </summary>
    public string ReasonCode => reasonCode ?? "";

    public static AppUpdateExecutionResult InstallerLaunched() => new(AppUpdateExecutionStatus.InstallerLaunched, "");

    public static AppUpdateExecutionResult PermissionRequired() =>
        new(AppUpdateExecutionStatus.PermissionRequired, "install_permission_required");

    public static AppUpdateExecutionResult Failed(string? reasonCode) => new(AppUpdateExecutionStatus.Failed, reasonCode);

    public static AppUpdateExecutionResult Unsupported() => new(AppUpdateExecutionStatus.Unsupported, "app_update_adapter_unsupported");
}
