/*
 * Puts the start-up questions about downloads and new versions to the player and waits for the
 * answers. ConfirmDownloadAsync runs a dialog of its own, whereas RequestAppUpdateAsync picks an
 * UpdateRequest and leaves the prompts to its RunAsync. RequestReinstallAsync takes the same route
 * without a descriptor, which leads to the external link.
 */
using System.Globalization;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Framework;

namespace Quillmere.AOT.UI.Loading;

/// <summary>Asks the player before a large download, an update or a reinstall. A request is cancelled when it loses its dialog.</summary>
internal sealed class AotStartupUpdateInteraction(IExternalUrlLauncher launcher, IAppUpdateService? appUpdateService = null)
    : IStartupDownloadInteraction, IStartupAppUpdateService
{
    /// <summary>
    /// FormatBytes changes its unit at these limits: 1023 gives "1023 B", 1536 gives "1.5 KB" and
    /// 1572864 gives "1.5 MB". A negative count is shown as "0 B".
    /// </summary>
    private const double Kilobyte = 1024;
    private const double Megabyte = 1024 * 1024;

    private readonly IExternalUrlLauncher launcher = launcher ?? throw new ArgumentNullException(nameof(launcher));

    /// <summary>
    /// The result is true or an exception, not false: a total below one byte needs no question,
    /// Agree returns true, and a cancelled token or a lost dialog throws
    /// OperationCanceledException.
    /// </summary>
    public async Task<bool> ConfirmDownloadAsync(StartupDownloadSummary summary, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (summary.TotalBytes < 1)
            return true;

        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        AotLoadingStatusView.ShowGlobalChoice(Describe(summary), UpdateText.Get("action.download_enter"), Agree, Cancel);
        // Registered after the dialog is shown. If the token has been cancelled in the meantime,
        // Register calls Cancel at once, and the finally block still dismisses the dialog.
        using var registration = cancellationToken.Register(Cancel);
        try
        {
            return await answer.Task;
        }
        finally
        {
            AotLoadingStatusView.DismissGlobalChoice(Cancel);
        }

        void Agree() => answer.TrySetResult(true);

        void Cancel() => answer.TrySetCanceled(CancellationToken.None);
    }

    public async Task RequestAppUpdateAsync(
        AppUpdateDescriptor? descriptor, string? legacyUrl, string? targetAppVersion, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        // Only a descriptor with the official APK strategy is downloaded in the application. A
        // null descriptor or any other strategy falls back to the link in legacyUrl.
        UpdateRequest request = descriptor is { strategy: AppUpdateStrategies.AndroidOfficialApk }
            ? new OfficialApkUpdateRequest(appUpdateService, descriptor, targetAppVersion)
            : new ExternalUpdateRequest(launcher, legacyUrl, targetAppVersion);
        await request.RunAsync(cancellationToken);
    }

    public Task RequestReinstallAsync(string? url, string? targetAppVersion, CancellationToken cancellationToken) =>
        RequestAppUpdateAsync(null, url, targetAppVersion, cancellationToken);

    internal static bool TryQuitGame()
    {
        Engine.Current.Quit();
        return true;
    }

    /// <summary>
    /// The mobile data text needs a host that reports mobile data; a host without system
    /// information gets the Wi-Fi note.
    /// </summary>
    private static string Describe(StartupDownloadSummary summary) => UpdateText.Format(
        "download.confirm.detail",
        "total", FormatBytes(summary.TotalBytes),
        "hotUpdate", FormatBytes(summary.HotUpdateBytes),
        "config", FormatBytes(summary.ConfigBytes),
        "resources", FormatBytes(summary.ResourceBytes),
        "network", UpdateText.Get(Engine.Current.Host.System is { IsOnMobileData: true } ? "download.mobile" : "download.wifi_note"));

    // Finer than UpdateText.Bytes, which rounds up to whole kilobytes: a part of the download may be only a few bytes.
    private static string FormatBytes(long bytes) => (double)bytes switch
    {
        < Kilobyte => $"{Math.Max(0, bytes)} B",
        < Megabyte => (bytes / Kilobyte).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / Megabyte).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };
}
