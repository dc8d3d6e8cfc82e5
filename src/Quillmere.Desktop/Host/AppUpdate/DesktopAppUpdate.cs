/*
 * Fetches a newer application package, compares its identity with the announced one, and writes it
 * over the package file before restarting. StartApkDownload starts RunAsync in the background and
 * keeps it as a Transfer; GetApkDownloadState polls that object and CancelApkDownload signals it.
 * The last transfer stays in the field after it ends, so its result can still be read until the
 * next start. Verifying and installing are separate calls whose order is up to the caller.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Platform;

namespace Quillmere.Desktop.Host;

/// <summary>On the desktop an update is a newer application package, which replaces the one that this process was started on.</summary>
/// <param name="trustedCertificateFile">A PEM file with the one certificate to trust, in place of the system's.</param>
internal sealed class DesktopAppUpdate(Engine engine, IHostRestart restart, string? trustedCertificateFile) : IHostAppUpdate
{
    public const string TrustedCertificateVariable = "QUILLMERE_TRUSTED_CERTIFICATE";

    // As long as the launcher's own download without the host would wait.
    private static readonly TimeSpan StallTimeout =
        TimeSpan.FromMilliseconds(AndroidOfficialApkUpdateService.DownloadStallTimeoutMilliseconds);

    private readonly string folder = Path.Combine(engine.App.DataFolder, "updates");
    /// <summary>
    /// Null until the first download. It is replaced as a whole and is volatile, so a polling
    /// thread sees either the old transfer or the new one, never a mixture.
    /// </summary>
    private volatile Transfer? transfer;

    // The partial file stays: it lets a download that was cut off go on after the next start.
    public void CleanupDownloadedApks() => AtomicFile.TryDelete(Path.Combine(folder, AndroidOfficialApkUpdateService.DownloadFileName));

    public string GetApkDownloadDirectory() => folder;

    /// <summary>
    /// Gives -1 when the space cannot be determined, which a caller can tell from 0 for a full
    /// drive.
    /// </summary>
    public long GetAvailableDownloadSpaceBytes()
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    // One connection whatever is asked for: several would leave holes in the partial file, whose length is the place to resume.
    public string StartApkDownload(string url, string partialPath, long sizeBytes, int threads)
    {
        // A cancelled download does not block a new one even while it is still winding down;
        // RunAsync waits for it instead.
        if (transfer is { Outcome.IsCompleted: false, Cancellation.IsCancellationRequested: false })
            return "download_in_progress";
        if (CreateClient() is not { } http)
            return "trusted_certificate_unreadable";

        var download = new ResumableDownload(url, partialPath, sizeBytes, StallTimeout, engine.Clock, DeletePartialFile);
        var cancellation = new CancellationTokenSource();
        // The argument transfer?.Outcome is evaluated before the assignment, so the new run waits
        // for the previous task and not for itself.
        transfer = new Transfer(download, sizeBytes, cancellation, RunAsync(download, http, transfer?.Outcome, cancellation.Token));
        return "started";
    }

    /// <summary>
    /// Three fields split by bars: state, bytes so far, expected bytes. A quarter of a 4000-byte
    /// package reads "running|1000|4000".
    /// </summary>
    public string GetApkDownloadState() => transfer?.Describe() ?? "idle|0|0";

    /// <summary>
    /// Only signals the token. The state stays "running" until the task has really ended.
    /// </summary>
    public void CancelApkDownload() => transfer?.Cancellation.Cancel();

    /// <summary>
    /// Only the first difference is reported: if both the version code and the version name differ,
    /// the answer is "apk_version_code_mismatch".
    /// </summary>
    public string VerifyApk(string path, string packageName, long versionCode, string versionName, string signingCertSha256) =>
        PackageIdentity.Read(path) is { } identity
            ? identity.FindMismatch(new PackageIdentity(packageName, versionName, versionCode, signingCertSha256)) ?? "ok"
            : "apk_package_unreadable";

    public string InstallApk(string path)
    {
        try
        {
            // The new package is read completely before the write begins, so an unreadable
            // download leaves the installed one untouched. The restart must come last, since the
            // successor is to start on the new file.
            AtomicFile.Write(engine.App.PackageFile, File.ReadAllBytes(path));
            restart.Restart();
            return "installer_launched";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or HostException)
        {
            Log.Warning($"[Host] The update could not be installed: {exception.Message}");
            return "apk_installer_launch_failed";
        }
    }

    /// <summary>
    /// WhenAny waits for the previous task to end without rethrowing its failure or cancellation,
    /// which must not stop this run. A cancellation exception from this download passes through and
    /// makes the task cancelled, which State tells apart from a failure.
    /// </summary>
    private static async Task<bool> RunAsync(ResumableDownload download, HttpClient http, Task? previous, CancellationToken ct)
    {
        // The client was created for this run alone, so it is disposed here however the run ends.
        using (http)
        {
            // A download that was just cancelled may still be writing to the same file.
            if (previous is not null)
                await Task.WhenAny(previous);
            if (await download.RunAsync(http, ct))
                return true;
        }

        Log.Warning($"[Host] The update download failed: {download.Failure}");
        return false;
    }

    /// <summary>
    /// Handed to ResumableDownload as a callback, so it logs a failure instead of throwing into the
    /// download. A file that does not exist is no error for File.Delete.
    /// </summary>
    private static void DeletePartialFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception)
        {
            Log.Warning($"[Host] The partial update could not be deleted: {exception.GetType().Name}");
        }
    }

    private HttpClient? CreateClient()
    {
        try
        {
            // Without a certificate file the policy stays null, and the usual check against the
            // system's roots applies.
            var trust = string.IsNullOrEmpty(trustedCertificateFile) ? null : TrustOnly(trustedCertificateFile);
            var handler = engine.Http.CreateHandler(Timeout.InfiniteTimeSpan);
            handler.SslOptions.CertificateChainPolicy = trust;
            // The default limit of 100 seconds is switched off; the StallTimeout given to the
            // download is the limit that counts.
            return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Warning($"[Host] {TrustedCertificateVariable} names no readable certificate: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// CustomRootTrust leaves the system's roots out, so a server passes only if its chain ends at
    /// this certificate.
    /// </summary>
    private static X509ChainPolicy TrustOnly(string certificateFile) => new()
    {
        TrustMode = X509ChainTrustMode.CustomRootTrust,
        CustomTrustStore = { X509CertificateLoader.LoadCertificateFromFile(certificateFile) },
        RevocationMode = X509RevocationMode.NoCheck,
    };

    private sealed record Transfer(ResumableDownload Download, long SizeBytes, CancellationTokenSource Cancellation, Task<bool> Outcome)
    {
        /// <summary>
        /// The order matters: Result is read only after the task is known to have succeeded, so it
        /// neither blocks nor throws. With 1000 bytes expected, a run that returns true at 1000 has
        /// succeeded; one that returns true at 900, returns false or throws has failed.
        /// </summary>
        private string State => Outcome switch
        {
            { IsCompleted: false } => "running",
            { IsCanceled: true } => "cancelled",
            { IsCompletedSuccessfully: true, Result: true } when Download.DownloadedBytes == SizeBytes => "succeeded",
            _ => "failed",
        };

        public string Describe() => $"{State}|{Download.DownloadedBytes}|{SizeBytes}";
    }
}
