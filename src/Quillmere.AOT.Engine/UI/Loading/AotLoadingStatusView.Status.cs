/*
 * Writes the loading screen's texts and switches between its bar and its spinner. The static
 * setters go through ViewUnlessWaiting, which creates the screen if there is none, and end in
 * Present or SetProgress on the instance. The tap-to-start gate writes its own labels directly,
 * since these setters do nothing while it waits.
 */
using Quillmere.AOT.Updates;

namespace Quillmere.AOT.UI.Loading;

// While a dialog is up or the gate waits, every change here is dropped, not queued. A negative progress shows the spinner.
public sealed partial class AotLoadingStatusView
{
    private static bool IsWaitingForPlayer => UpdateDialogPresenter.IsVisible || IsWaitingForLogin;

    /// <summary>Shows a status with the spinner. The English statuses of older callers are translated.</summary>
    public static void SetGlobalStatus(string? status) => ViewUnlessWaiting()?.SetStatus(ResolveLegacyStatus(status));

    public static void SetGlobalStage(string? title, string? message, float progress) =>
        ViewUnlessWaiting()?.Present(Texts.FirstNonBlankTrimmed(title, UpdateText.Get("start.prepare")), message?.Trim() ?? "", progress);

    public static void SetGlobalProgress(float progress) => ViewUnlessWaiting()?.SetProgress(progress);

    /// <summary>
    /// Keeps the texts and only swaps the bar for the spinner.
    /// </summary>
    public static void RevealGlobalStatus() => SetGlobalProgress(-1);

    public static void SetGlobalDownloadProgress(long downloaded, long total)
    {
        if (ViewUnlessWaiting() is not { } view)
            return;

        if (total <= 0)
        {
            view.SetStatus(UpdateText.Get("start.prepare"));
            return;
        }

        // Clamp throws if its upper bound is below the lower, so the check for a positive total
        // has to come first. 150 of 100 bytes counts as 100, a fraction of 1.
        var bytes = Math.Clamp(downloaded, 0, total);
        var fraction = (double)bytes / total;
        view.Present(UpdateText.Get("download.running"), UpdateText.DownloadLine(bytes, total, (float)(fraction * 100)), (float)fraction);
    }

    public void SetStatus(string? status)
    {
        // Checked before Present, which writes both texts without asking; SetProgress alone would
        // refuse too late.
        if (!IsWaitingForPlayer)
            Present(status ?? "", "", -1);
    }

    public void SetProgress(float progress)
    {
        if (IsWaitingForPlayer)
            return;

        // NaN also fails this comparison and shows the spinner.
        var determinate = progress >= 0;
        progressRoot.ActiveSelf = determinate;
        waitingIndicator.ActiveSelf = !determinate;
        if (determinate)
            progressBar.SetProgress(progress);
        else
            progressBar.StopAnimation();
    }

    private static AotLoadingStatusView? ViewUnlessWaiting() => IsWaitingForPlayer ? null : EnsureGlobalView();

    private static string ResolveLegacyStatus(string? status)
    {
        var trimmed = status?.Trim() ?? "";
        // Only the comparison ignores case: " Loading " is translated, while an unknown status is
        // shown trimmed, in its own casing.
        return trimmed.ToLowerInvariant() switch
        {
            "loading" => UpdateText.Get("start.loading"),
            "" or "preparing" or "starting" => UpdateText.Get("start.prepare"),
            "downloading update" => UpdateText.Get("download.running"),
            "entering game" => UpdateText.Get("start.enter"),
            "select test environment" or "update failed. trying last-known-good" => UpdateText.Get("start.check"),
            _ => trimmed,
        };
    }

    private void Present(string status, string detail, float progress)
    {
        (statusText.Text, downloadText.Text) = (status, detail);
        SetProgress(progress);
    }
}
