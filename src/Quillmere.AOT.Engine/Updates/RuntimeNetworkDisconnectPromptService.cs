/*
 * Shows one of two things for a lost connection: an overlay held here, or an error dialog held by
 * UpdateDialogPresenter. The callback passed when showing either is the token that Dismiss later
 * compares. ModalDismissed and IsAnyModalVisible concern the presenter's dialog alone, so the
 * overlay does not count as a modal.
 */
using Quillmere.AOT.Services;
using Quillmere.Framework;

namespace Quillmere.AOT.Updates;

/// <summary>The overlay is no dialog: nothing displaces it, and its owner is only a token that is never called.</summary>
public sealed class RuntimeNetworkDisconnectPromptService : IRuntimeNetworkDisconnectPromptService
{
    private const string OverlayPath = "Quillmere/Update/ReconnectOverlay";

    private SceneObject? overlay;
    private Action? overlayOwner;

    public event Action ModalDismissed
    {
        add => UpdateDialogPresenter.ModalDismissed += value;
        remove => UpdateDialogPresenter.ModalDismissed -= value;
    }

    public bool IsAnyModalVisible => UpdateDialogPresenter.IsVisible;

    public void ShowReconnecting(Action? onDisplaced)
    {
        // While the overlay lives, a further call changes nothing, and the first token stays the
        // one that removes it.
        if (overlay is { IsAlive: true })
            return;

        var template = Engine.Current.Resources.Load<Template>(OverlayPath)
            ?? throw new InvalidOperationException($"There is nothing to instantiate at {OverlayPath}.");
        (overlay, overlayOwner) = (template.Instantiate(), onDisplaced);
        overlay.KeepAcrossScenes();
    }

    public void ShowDisconnected(Action? onRetry, Action? onDisplaced) => UpdateDialogPresenter.Show(
        UpdateDialogKind.Error,
        UpdateText.Get("error.network"),
        UpdateText.Get("network.retry_hint"),
        UpdateText.Get("action.retry"),
        onRetry,
        onDestroyed: onDisplaced);

    public void Dismiss(Action? expectedOwner)
    {
        // Passed on, null would make the presenter remove any dialog, including one that another
        // caller owns.
        if (expectedOwner is null)
            return;

        UpdateDialogPresenter.Dismiss(expectedOwner);
        if (overlay is { IsAlive: true } && overlayOwner == expectedOwner)
        {
            overlay.Discard();
            (overlay, overlayOwner) = (null, null);
        }
    }
}
