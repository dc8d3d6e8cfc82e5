/*
 * Downloads and installs an update within one request. ShowFirstPrompt checks the descriptor and
 * the service, StartDownload launches RunOfficialDownloadAsync, and ShowOutcome turns the result
 * into the next prompt, whose button leads back to StartDownload. The two flags here and the
 * inherited UpdateLaunched decide what a click or a return of focus does. Opening the installer
 * does not end the request by itself; the player's return does.
 */
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Loading;

/// <summary>An update that the application downloads itself and hands to the system's installer.</summary>
internal sealed class OfficialApkUpdateRequest(IAppUpdateService? service, AppUpdateDescriptor descriptor, string? targetAppVersion)
    : UpdateRequest
{
    private const string DownloadKey = "action.download_apk";

    // It has no timer and no link, so there is nothing to dispose, and a download may go on reading it after the request has ended.
    private readonly CancellationTokenSource interactionLifetime = new();

    private bool downloadInProgress;
    /// <summary>
    /// Set when the service reports a missing install permission. The next return of focus then
    /// starts the download again without a click.
    /// </summary>
    private bool permissionPending;

    private string Version => Texts.FirstNonBlankTrimmed(descriptor.target?.versionName, targetAppVersion);

    protected override void ShowFirstPrompt()
    {
        if (WhyUnavailable() is { } reason)
        {
            Log.Warning($"[Quillmere.AppUpdate] Official APK update descriptor unavailable: {reason}");
            // Retry ends the request and leaves the next check to the caller, since no download
            // can start with this descriptor and service.
            ShowError(UpdatePageError, RetryCheck);
        }
        else
        {
            ShowOffer($"{VersionText(Version)}\n{UpdateText.Get("update.website")}", DownloadKey, StartDownload);
        }
    }

    // The player is back from the system's screen for the permission to install.
    protected override void OnFocusReturned()
    {
        if (permissionPending)
            StartDownload();
    }

    protected override void OnCancelled() => interactionLifetime.Cancel();

    /// <summary>
    /// Gives the reason for a refusal, or null when the download can be offered; the descriptor is
    /// checked before the service. A null service counts as unavailable, so no prompt that leads to
    /// StartDownload appears without one.
    /// </summary>
    private string? WhyUnavailable() =>
        !descriptor.IsValidOfficialApk(out var reason) ? reason
        : service?.CanHandle(descriptor) == true ? null
        : "app_update_adapter_unavailable";

    private void StartDownload()
    {
        // A click and a return of focus can both arrive here, and only one download may run.
        // UpdateLaunched is reset as well: left true from an earlier installer launch, it would
        // let a return of focus end the request in the middle of the new download.
        if (downloadInProgress || HasEnded)
            return;

        (downloadInProgress, UpdateLaunched, permissionPending) = (true, false, false);
        _ = RunOfficialDownloadAsync();
    }

    private async Task RunOfficialDownloadAsync()
    {
        try
        {
            ShowDownloadRunning();
            // Progress captures the current synchronization context here and posts reports to it.
            // A report can therefore arrive after the request has ended, which is why ShowProgress
            // checks HasEnded.
            var progress = new Progress<AppUpdateProgress>(ShowProgress);
            ShowOutcome(await service!.DownloadAndInstallAsync(descriptor, progress, interactionLifetime.Token));
        }
        catch (OperationCanceledException)
        {
            // If the request itself was cancelled, HasEnded is already true and this offer does
            // nothing. It appears only when the download was cancelled while the request is still
            // open.
            OfferAgain(VersionText(Version), DownloadKey);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            ShowDownloadFailed(UpdatePageError);
        }
        finally
        {
            downloadInProgress = false;
        }
    }

    /// <summary>
    /// This dialog has no buttons and cannot be closed by the player. Cancel is passed as its
    /// destroy callback, so losing the dialog cancels the request and, through OnCancelled, the
    /// download's token.
    /// </summary>
    private void ShowDownloadRunning()
    {
        UpdateDialogPresenter.Show(
            UpdateDialogKind.ForegroundDownload, UpdateText.Get("download.title"), UpdateText.Get("download.running"),
            primaryLabel: null, primary: null, secondaryLabel: null, secondary: null, onDestroyed: Cancel, preservePreviousOwner: true,
            allowCloseButton: false, onClose: null, HorizontalAlignment.Center);
        UpdateDialogPresenter.SetProgress(0, descriptor.artifact!.sizeBytes);
    }

    private void ShowProgress(AppUpdateProgress progress)
    {
        if (!HasEnded)
            UpdateDialogPresenter.SetProgress(progress.DownloadedBytes, progress.TotalBytes);
    }

    private void ShowOutcome(AppUpdateExecutionResult result)
    {
        switch (result.Status)
        {
            case AppUpdateExecutionStatus.InstallerLaunched:
                // From here the next return of focus completes the request. Until then the offer
                // stays up, so the player can download again.
                UpdateLaunched = true;
                OfferAgain($"{VersionDetail(Version)}\n{UpdateText.Get("update.reopen_hint")}", DownloadKey);
                break;
            case AppUpdateExecutionStatus.PermissionRequired:
                permissionPending = true;
                OfferAgain(UpdateText.Get("update.install_permission"), "action.retry");
                break;
            case var status:
                Log.Warning($"[Quillmere.AppUpdate] Official APK download/install failed: status={status}, reason={result.ReasonCode}");
                // Only a plain failure is explained by its reason code; any other status gets the
                // general update page error.
                ShowDownloadFailed(status == AppUpdateExecutionStatus.Failed ? UpdateText.ForFailure(result.ReasonCode) : UpdatePageError);
                break;
        }
    }

    private void OfferAgain(string body, string buttonKey) => ShowOffer(body, buttonKey, StartDownload, preservePreviousOwner: true);

    private void ShowDownloadFailed(string body) => ShowError(body, StartDownload, preservePreviousOwner: true);
}
