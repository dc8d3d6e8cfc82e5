/*
 * Opens the start-up dialogs over the loading screen. The static methods fix a kind and some texts
 * and meet in ShowDialog, which creates the screen if needed and hands over to
 * UpdateDialogPresenter. The age rating dialog goes to the presenter directly, because it is
 * opened from a screen that already exists. A caller takes its dialog down with the same delegate
 * that it passed as onDestroyed.
 */
using Quillmere.AOT.Updates;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Loading;

// These make sure that the screen is behind the dialog. onDestroyed is the dialog's owner token, and runs when it is taken away.
public sealed partial class AotLoadingStatusView
{
    public static void ShowGlobalChoice(string? status, string? primaryLabel, Action? primaryAction, Action? onDestroyed) => ShowDialog(
        UpdateDialogKind.Confirm, UpdateText.Get("download.title"), status, primaryLabel, primaryAction, null, null, onDestroyed, false);

    public static void ShowGlobalRequired(
        string? title, string? status, string? primaryLabel, Action? primaryAction,
        string? secondaryLabel = null, Action? secondaryAction = null, Action? onDestroyed = null, bool preservePreviousOwner = false) =>
        ShowDialog(
            UpdateDialogKind.Required, title, status, primaryLabel, primaryAction,
            secondaryLabel, secondaryAction, onDestroyed, preservePreviousOwner);

    public static void ShowGlobalError(
        string? title, string? status, string? primaryLabel, Action? primaryAction,
        string? secondaryLabel = null, Action? secondaryAction = null, Action? onDestroyed = null, bool preservePreviousOwner = false) =>
        ShowDialog(
            UpdateDialogKind.Error, title, status, primaryLabel, primaryAction,
            secondaryLabel, secondaryAction, onDestroyed, preservePreviousOwner);

    public static void ShowGlobalRetry(string? status, Action? retryAction, Action? onDestroyed) =>
        ShowGlobalError(UpdateText.Get("error.title"), status, UpdateText.Get("action.retry"), retryAction, onDestroyed: onDestroyed);

    public static void ShowGlobalDetailedRetry(string? status, Action? retryAction, Action? onDestroyed) =>
        ShowGlobalRetry(status, retryAction, onDestroyed);

    public static void DismissGlobalChoice(Action? owner) => UpdateDialogPresenter.Dismiss(owner);

    private static void ShowDialog(
        UpdateDialogKind kind, string? title, string? body, string? primaryLabel, Action? primary,
        string? secondaryLabel, Action? secondary, Action? onDestroyed, bool preservePreviousOwner)
    {
        // The screen comes first: a new one sets its first status in OnCreate, which would be
        // dropped with the dialog already up. If the screen cannot be made, this throws and no
        // dialog opens.
        EnsureGlobalView();
        UpdateDialogPresenter.Show(
            kind, title, body, primaryLabel, primary, secondaryLabel, secondary, onDestroyed, preservePreviousOwner,
            allowCloseButton: false, onClose: null, HorizontalAlignment.Center);
    }

    private void ShowAgeRatingDialog()
    {
        // A dialog that is already up keeps its place; the click is ignored.
        if (UpdateDialogPresenter.IsVisible)
            return;

        UpdateDialogPresenter.Show(
            UpdateDialogKind.Account, UpdateText.Get("age_rating.title"), UpdateText.Get("age_rating.body"),
            UpdateText.Get("account.ok"), CloseAgeRatingDialog, secondaryLabel: null, secondary: null,
            onDestroyed: ResetLoginPointer, preservePreviousOwner: false,
            allowCloseButton: true, onClose: CloseAgeRatingDialog, HorizontalAlignment.Left);
    }

    private void CloseAgeRatingDialog()
    {
        // A delegate made again from the same method and instance equals the earlier one, so the
        // token needs no field.
        UpdateDialogPresenter.Dismiss(ResetLoginPointer);
        // Restarts the gate's pause, so that the click that closes the dialog does not also enter
        // the game. Closed at 10.0 s, the gate can arm from 10.25 s.
        ResetLoginPointer();
    }
}
