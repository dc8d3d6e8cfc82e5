using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using static Quillmere.AOT.Services.AppUpdateExecutionResult;

namespace Quillmere.Platform;

/// <summary>
/// Downloads the official application package, proves it and hands it to the host's installer. All that outlasts a call is on
/// disk: a partial file to resume, or a proven package to install again.
/// </summary>
public sealed partial class AndroidOfficialApkUpdateService : IAppUpdateService
{
    public const string NativeBridgeClass = "com.quillmere.official.update.QuillmereAppUpdateBridge";
    public const string DownloadFileName = "Quillmere-update.apk";
    public const int DownloadStallTimeoutMilliseconds = 30000;

    private const string Verified = "ok";
    private const long SpareBytes = 32 * 1024 * 1024;
    private const int HashBufferBytes = 1024 * 1024;

    private static IHostAppUpdate Bridge => Engine.Current.Host switch
    {
        { Activity: null } => throw new InvalidOperationException("android_activity_unavailable"),
        var host => host.AppUpdate ?? throw new HostException($"The host has no {NativeBridgeClass}."),
    };

    public static void TryCleanupStaleDownloads()
    {
        try
        {
            if (Engine.Current.Host.Activity is not null)
                Bridge.CleanupDownloadedApks();
        }
        catch (Exception exception)
        {
            Report("cleanup_stale_apks", exception);
        }
    }

    public bool CanHandle(AppUpdateDescriptor? descriptor) => descriptor?.strategy == AppUpdateStrategies.AndroidOfficialApk;

    public async Task<AppUpdateExecutionResult> DownloadAndInstallAsync(
        AppUpdateDescriptor? descriptor, IProgress<AppUpdateProgress>? progress, CancellationToken cancellationToken)
    {
        descriptor ??= new AppUpdateDescriptor();
        if (!descriptor.IsValidOfficialApk(out var reason))
            return Failed(reason);

        cancellationToken.ThrowIfCancellationRequested();
        if (ResolveDownloadDirectory() is not { } folder)
            return Failed("apk_download_directory_unavailable");

        try
        {
            Directory.CreateDirectory(folder);
            var update = new Update(descriptor.target, descriptor.artifact, Path.Combine(folder, DownloadFileName));
            if (!await HasProvenPackageAsync(update, cancellationToken)
                && await FetchPackageAsync(update, progress, cancellationToken) is { } failure)
            {
                return Failed(failure);
            }

            cancellationToken.ThrowIfCancellationRequested();
            return Install(update.FinalPath);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Report("download_or_install", exception);
            return Failed("apk_update_operation_failed");
        }
    }

    /// <summary>The download without the bridge, whose stall and failed deletes are this service's.</summary>
    internal static ResumableDownload NewDownload(string url, string partialPath, long sizeBytes, TimeProvider clock) => new(
        url, partialPath, sizeBytes, TimeSpan.FromMilliseconds(DownloadStallTimeoutMilliseconds), clock, TryDelete);

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception)
        {
            Report("delete_partial_apk", exception);
        }
    }

    private static string? ResolveDownloadDirectory()
    {
        try
        {
            return NullIfBlank(Bridge.GetApkDownloadDirectory())?.Trim();
        }
        catch (Exception exception)
        {
            Report("resolve_download_directory", exception);
            return null;
        }
    }

    private static async Task<bool> HasProvenPackageAsync(Update update, CancellationToken ct)
    {
        if (!update.HasSize(update.FinalPath) || !await HasDigestAsync(update, update.FinalPath, ct))
            return false;
        if (VerifyNativePackage(update.FinalPath, update) == Verified)
            return true;

        TryDelete(update.FinalPath);
        return false;
    }

    /// <summary>Null once the final file is the proven package, otherwise the reason code.</summary>
    private static async Task<string?> FetchPackageAsync(Update update, IProgress<AppUpdateProgress>? progress, CancellationToken ct)
    {
        if (!HasRoomFor(update))
            return "apk_insufficient_storage";
        if (!await DownloadAsync(update, progress, ct))
            return "apk_download_failed";

        ct.ThrowIfCancellationRequested();
        if (await FindFlawAsync(update, ct) is { } flaw)
        {
            TryDelete(update.PartialPath);
            return flaw;
        }

        File.Move(update.PartialPath, update.FinalPath, overwrite: true);
        return null;
    }

    // Besides the rest of the download, the installer needs room for its own copy of the package.
    private static bool HasRoomFor(Update update)
    {
        var remaining = Math.Max(0, update.SizeBytes - ResumableDownload.LengthOf(update.PartialPath));
        var required = (Int128)remaining + Math.Max(update.SizeBytes, SpareBytes);
        var available = QueryAvailableStorageBytes();
        return available < 0 || available >= required;
    }

    private static long QueryAvailableStorageBytes()
    {
        try
        {
            return Bridge.GetAvailableDownloadSpaceBytes();
        }
        catch (Exception)
        {
            return -1;
        }
    }

    private static async Task<string?> FindFlawAsync(Update update, CancellationToken ct)
    {
        if (!update.HasSize(update.PartialPath))
            return "apk_download_size_mismatch";
        if (!await HasDigestAsync(update, update.PartialPath, ct))
            return "apk_download_sha256_mismatch";

        ct.ThrowIfCancellationRequested();
        var verdict = VerifyNativePackage(update.PartialPath, update);
        return verdict == Verified ? null : NullIfBlank(verdict) ?? "apk_package_validation_failed";
    }

    private static async Task<bool> HasDigestAsync(Update update, string path, CancellationToken ct) =>
        HashUtility.DigestsMatch(await Task.Run(() => ComputeSha256(path), ct), update.Artifact.sha256);

    private static string ComputeSha256(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, HashBufferBytes);
        return HashUtility.ComputeSha256(file);
    }

    private static string? VerifyNativePackage(string path, Update update) => Bridge.VerifyApk(
        path, update.Target.packageName!, update.Target.versionCode, update.Target.versionName!, update.Artifact.signingCertSha256!);

    private static AppUpdateExecutionResult Install(string path) => Bridge.InstallApk(path) switch
    {
        "installer_launched" => InstallerLaunched(),
        "permission_required" => PermissionRequired(),
        var answer => Failed(NullIfBlank(answer) ?? "apk_installer_launch_failed"),
    };

    private static string? NullIfBlank(string? answer) => string.IsNullOrWhiteSpace(answer) ? null : answer;

    // Only the type: a message may quote a signed URL or a path.
    private static void Report(string operation, Exception exception) =>
        Log.Warning($"[Quillmere.AppUpdate] {operation} failed: {exception.GetType().Name}");

    /// <summary>A valid descriptor, and where its package goes.</summary>
    private sealed record Update(AppUpdateTarget Target, AppUpdateArtifact Artifact, string FinalPath)
    {
        public string PartialPath => FinalPath + ".part";

        public string Url => Artifact.url!;

        public long SizeBytes => Artifact.sizeBytes;

        public bool HasSize(string path) => ResumableDownload.LengthOf(path) == SizeBytes;
    }
}
