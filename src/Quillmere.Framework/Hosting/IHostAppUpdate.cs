namespace Quillmere.Framework.Hosting;

/// <summary>Downloads, proves and installs a newer application package. Any call may throw <see cref="HostException"/>.</summary>
public interface IHostAppUpdate
{
    /// <summary>Removes what earlier updates left behind.</summary>
    void CleanupDownloadedApks();

    /// <summary>The folder for downloads; blank when there is none.</summary>
    string? GetApkDownloadDirectory();

    /// <summary>Free bytes in that folder; negative when unknown.</summary>
    long GetAvailableDownloadSpaceBytes();

    /// <summary>Starts or resumes the download into the partial file, and answers "started" if it did.</summary>
    string? StartApkDownload(string url, string partialPath, long sizeBytes, int threads);

    /// <summary>"state|downloaded bytes|total bytes". It is running unless "succeeded", "failed", "cancelled" or "idle".</summary>
    string? GetApkDownloadState();

    /// <summary>Stops the download and keeps the partial file. Safe on any thread.</summary>
    void CancelApkDownload();

    /// <summary>"ok" when the file is a package of exactly this identity, otherwise a reason code.</summary>
    string? VerifyApk(string path, string packageName, long versionCode, string versionName, string signingCertSha256);

    /// <summary>"installer_launched", "permission_required" or a reason code.</summary>
    string? InstallApk(string path);
}
