/*
 * Offers an update by opening a link, and keeps the offer on screen so that the link can be opened
 * again. ShowFirstPrompt starts with the offer or, for a URL the policy rejects, with an error.
 * After a successful launch OpenExternal sets UpdateLaunched, and the next return of focus then
 * ends the request.
 */
using Quillmere.AOT.Platform;
using Quillmere.AOT.Services;
using Quillmere.AOT.Updates;
using Quillmere.Framework;

namespace Quillmere.AOT.UI.Loading;

/// <summary>An update or a reinstall through a link to a store page or a website.</summary>
internal sealed class ExternalUpdateRequest(IExternalUrlLauncher launcher, string? url, string? targetAppVersion) : UpdateRequest
{
    protected override void ShowFirstPrompt()
    {
        // For a rejected URL, retry ends the request so that the caller can check the release
        // again; opening the same link would not help.
        if (StartupExternalUpdatePolicy.IsSafeUrl(url))
            ShowRequired(feedback: null);
        else
            ShowError(UpdatePageError, RetryCheck, exit: () => AotStartupUpdateInteraction.TryQuitGame());
    }

    private void ShowRequired(string? feedback)
    {
        var (sourceKey, buttonKey) = StartupExternalUpdatePolicy.IsApkDownloadUrl(url)
            ? ("update.website", "action.download_apk")
            : ("update.store", "action.open_store");
        var body = $"{VersionText(targetAppVersion)}\n{UpdateText.Get(sourceKey)}";
        ShowOffer(feedback is null ? body : $"{body}\n{feedback}", buttonKey, OpenExternal);
    }

    private void OpenExternal()
    {
        if (TryOpen())
        {
            UpdateLaunched = true;
            ShowRequired(UpdateText.Get("update.reopen"));
        }
        else
        {
            ShowError(UpdatePageError, OpenExternal);
        }
    }

    /// <summary>
    /// An exception counts as a refusal, so both lead to the same error prompt, whose retry calls
    /// OpenExternal again.
    /// </summary>
    private bool TryOpen()
    {
        try
        {
            return launcher.TryOpen(url);
        }
        catch (Exception exception)
        {
            Log.Warning($"[Quillmere.StartupUpdate] External update launch failed: {exception.GetType().Name}");
            return false;
        }
    }
}
