using Quillmere.AOT.Updates;
using Quillmere.Framework;

namespace Quillmere.AOT.UI.Loading;

/// <summary>
/// One offer of a new application version, through as many prompts as it takes. The update happens outside the application, so the
/// request ends when the player comes back from it, and the caller then checks the release again.
/// </summary>
internal abstract class UpdateRequest
{
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>An installer, a store or a website has been opened.</summary>
    protected bool UpdateLaunched { get; set; }

    protected bool HasEnded => completion.Task.IsCompleted;

    protected static string UpdatePageError => UpdateText.Get("error.update_page");

    public async Task RunAsync(CancellationToken cancellationToken)
    {
        var engine = Engine.Current;
        ShowFirstPrompt();
        engine.FocusChanged += OnFocusChanged;
        using var registration = cancellationToken.Register(Cancel);
        try
        {
            await completion.Task;
        }
        finally
        {
            engine.FocusChanged -= OnFocusChanged;
            AotLoadingStatusView.DismissGlobalChoice(Cancel);
        }
    }

    protected static string VersionText(string? version) =>
        string.IsNullOrWhiteSpace(version) ? UpdateText.Get("update.required") : VersionDetail(version);

    protected static string VersionDetail(string? version) => UpdateText.Format("update.version_detail", "version", version);

    protected abstract void ShowFirstPrompt();

    /// <summary>The player came back before any update was launched.</summary>
    protected virtual void OnFocusReturned() { }

    protected virtual void OnCancelled() { }

    protected void RetryCheck() => completion.TrySetResult();

    /// <summary>The owner token of every prompt of this request.</summary>
    protected void Cancel()
    {
        if (completion.TrySetCanceled())
            OnCancelled();
    }

    // Once the request has ended, the dialog may be another caller's, who would wait for ever if it were taken over.
    protected void ShowOffer(string body, string buttonKey, Action action, bool preservePreviousOwner = false)
    {
        if (HasEnded)
            return;

        AotLoadingStatusView.ShowGlobalRequired(
            UpdateText.Get("update.new_version"), body, UpdateText.Get(buttonKey), action, null, null, Cancel, preservePreviousOwner);
    }

    protected void ShowError(string body, Action retry, Action? exit = null, bool preservePreviousOwner = false)
    {
        if (HasEnded)
            return;

        AotLoadingStatusView.ShowGlobalError(
            UpdateText.Get("error.title"), body, UpdateText.Get("action.retry"), retry,
            exit is null ? null : UpdateText.Get("action.exit"), exit, Cancel, preservePreviousOwner);
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused)
            return;

        if (UpdateLaunched)
            RetryCheck();
        else
            OnFocusReturned();
    }
}
