using System.Globalization;
using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Quillmere.Platform;

public sealed partial class AndroidOfficialApkUpdateService
{
    private const int NativeDownloadThreads = 4;
    private const int NativeDownloadPollIntervalMilliseconds = 50;

    // A bridge that refuses or fails has answered. Only one that cannot be asked leaves the download to the launcher.
    private static async Task<bool> DownloadAsync(Update update, IProgress<AppUpdateProgress>? progress, CancellationToken ct) =>
        await TryDownloadViaNativeBridgeAsync(update, progress, ct) ?? await DownloadWithoutBridgeAsync(update, progress, ct);

    private static async Task<bool?> TryDownloadViaNativeBridgeAsync(
        Update update, IProgress<AppUpdateProgress>? progress, CancellationToken ct)
    {
        try
        {
            if (Bridge.StartApkDownload(update.Url, update.PartialPath, update.SizeBytes, NativeDownloadThreads) != "started")
                return false;
        }
        catch (Exception exception)
        {
            if (exception is not HostException)
                Report("native_download_start", exception);
            return null;
        }

        using var cancellation = ct.Register(TryCancelNativeDownload);
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            if (PollNativeDownload(update, progress) is { } outcome)
                return outcome;
            await Task.Delay(TimeSpan.FromMilliseconds(NativeDownloadPollIntervalMilliseconds), Engine.Current.Clock, ct);
        }
    }

    /// <summary>Null while the download is running.</summary>
    private static bool? PollNativeDownload(Update update, IProgress<AppUpdateProgress>? progress)
    {
        string? snapshot;
        try
        {
            snapshot = Bridge.GetApkDownloadState();
        }
        catch (Exception exception)
        {
            Report("native_download_poll", exception);
            TryCancelNativeDownload();
            return false;
        }

        if (!TryParseNativeDownloadState(snapshot, out var state, out var downloaded, out var reportedTotal))
            return null;

        var total = reportedTotal > 0 ? reportedTotal : update.SizeBytes;
        progress?.Report(new AppUpdateProgress(Math.Clamp(downloaded, 0, total), total));
        return state switch
        {
            "succeeded" => update.HasSize(update.PartialPath),
            "failed" or "cancelled" or "idle" => false,
            _ => null,
        };
    }

    private static bool TryParseNativeDownloadState(string? snapshot, out string state, out long downloadedBytes, out long totalBytes)
    {
        static long Count(string text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

        (state, downloadedBytes, totalBytes) = ("", 0, 0);
        if (snapshot?.Split('|') is not [var word, var downloaded, var total, ..])
            return false;

        (state, downloadedBytes, totalBytes) = (word, Count(downloaded), Count(total));
        return true;
    }

    private static void TryCancelNativeDownload()
    {
        try
        {
            Bridge.CancelApkDownload();
        }
        catch (Exception)
        {
            // The caller has given the download up either way.
        }
    }

    private static async Task<bool> DownloadWithoutBridgeAsync(Update update, IProgress<AppUpdateProgress>? progress, CancellationToken ct)
    {
        var download = NewDownload(update.Url, update.PartialPath, update.SizeBytes, Engine.Current.Clock);
        // A store or a content network may send the package from another host; the digest and the identity prove it afterwards.
        var outcome = download.RunAsync(Engine.Current.Http.ClientFollowingHttpsRedirects, ct);
        do
        {
            await Task.Yield();
            progress?.Report(new AppUpdateProgress(download.DownloadedBytes, update.SizeBytes));
        }
        while (!outcome.IsCompleted);

        var succeeded = await outcome;
        if (succeeded)
            progress?.Report(new AppUpdateProgress(download.DownloadedBytes, update.SizeBytes));
        return succeeded;
    }
}
