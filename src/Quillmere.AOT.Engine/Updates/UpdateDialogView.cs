/*
 * Fills a dialog template with texts and callbacks and turns clicks into calls. OnCreate wires the
 * buttons once, Bind supplies what they run and may be called again on the same view, and
 * SetProgress updates the optional progress row. Both end in a layout pass when the visible rows
 * may have changed. The owner's callback fires from OnDestroy unless ClearOwner ran before.
 */
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.UI;

namespace Quillmere.AOT.Updates;

/// <summary>The labels and buttons of a dialog template. After a click that runs an action, all buttons rest until the next bind.</summary>
public sealed class UpdateDialogView : Component
{
    public Label titleText = null!;
    public Label bodyText = null!;
    public Button primaryButton = null!;
    public Label primaryLabel = null!;
    public Button secondaryButton = null!;
    public Label secondaryLabel = null!;
    public Button closeButton = null!;
    public SceneObject? progressRoot;
    public LoadingProgressBarView? progressBar;
    public Label? progressText;
    public UpdateDialogAdaptiveLayout adaptiveLayout = null!;

    private Action? primary;
    private Action? secondary;
    private Action? closeAction;
    private Action? destroyed;

    public bool HasCompleteBindings =>
        this is { titleText: not null, bodyText: not null, closeButton: not null, adaptiveLayout.HasCompleteBindings: true }
            and { primaryButton: not null, primaryLabel: not null, secondaryButton: not null, secondaryLabel: not null }
            /// <summary>
            /// The progress row is optional, but a template that has one must also have a complete
            /// bar.
            /// </summary>
            and ({ progressRoot: null } or { progressBar.HasCompleteBindings: true });

    /// <param name="onClose">Without one, the close button runs <paramref name="second"/>.</param>
    public void Bind(
        string? title,
        string? body,
        string? firstLabel,
        Action? first,
        string? secondLabel,
        Action? second,
        Action? onDestroyed,
        bool allowCloseButton = false,
        Action? onClose = null,
        HorizontalAlignment bodyAlignment = HorizontalAlignment.Center)
    {
        (titleText.Text, bodyText.Text, bodyText.Alignment) = (title ?? "", body ?? "", bodyAlignment);
        (primary, secondary, closeAction, destroyed) = (first, second, onClose ?? second, onDestroyed);

        BindButton(primaryButton, primaryLabel, firstLabel, first);
        BindButton(secondaryButton, secondaryLabel, secondLabel, second);
        // Allowing the close button is not enough: with neither onClose nor second there is
        // nothing to run, and it stays hidden.
        closeButton.Owner.ActiveSelf = closeButton.Interactable = allowCloseButton && closeAction is not null;

        // Hidden before the layout pass, so a view bound anew starts without the row of its last
        // use until SetProgress brings a total.
        progressRoot?.ActiveSelf = false;
        progressBar?.StopAnimation();
        RefreshLayout();
    }

    /// <summary>The progress row is shown only while the total is known.</summary>
    public void SetProgress(long downloaded, long total)
    {
        if (progressRoot is null || progressBar is null || progressText is null)
            return;

        var wasShown = progressRoot.ActiveSelf;
        progressRoot.ActiveSelf = total > 0;
        if (total > 0)
        {
            // Divided as double, since two longs would give a whole number: 50 of 200 is 0.25,
            // which reaches the text as 25. A download beyond its total stays at 1.
            var fraction = Math.Clamp((float)((double)downloaded / total), 0, 1);
            progressBar.SetProgress(fraction);
            progressText.Text = UpdateText.DownloadLine(downloaded, total, fraction * 100);
        }
        else
        {
            progressBar.StopAnimation();
        }

        // Only showing or hiding the row changes the stack, so ordinary progress skips the layout
        // pass.
        if (progressRoot.ActiveSelf != wasShown)
            RefreshLayout();
    }

    public void RefreshLayout() => adaptiveLayout.RefreshLayout();

    /// <summary>Forgets every callback, so that destroying the dialog calls nobody.</summary>
    public void ClearOwner() => primary = secondary = closeAction = destroyed = null;

    protected override void OnCreate()
    {
        if (!HasCompleteBindings)
            throw new InvalidOperationException("update_dialog_prefab_bindings_missing");

        Owner.KeepAcrossScenes();
        // The lambdas read the fields at the click, so Bind can swap the actions without
        // subscribing again.
        primaryButton.Clicked += () => Run(primary);
        secondaryButton.Clicked += () => Run(secondary);
        closeButton.Clicked += () => Run(closeAction);
    }

    protected override void OnDestroy()
    {
        // Copied first because ClearOwner empties the field, and cleared before the call so that
        // the callback finds no action left on this view.
        var owner = destroyed;
        ClearOwner();
        owner?.Invoke();
    }

    private static void BindButton(Button button, Label label, string? caption, Action? action)
    {
        label.Text = caption ?? "";
        button.Owner.ActiveSelf = !string.IsNullOrWhiteSpace(caption);
        button.Interactable = action is not null;
    }

    private void Run(Action? action)
    {
        if (action is null)
            return;

        // Comes before the action, which may bind this view again: resting the buttons afterwards
        // would disable those of the new content.
        primaryButton.Interactable = secondaryButton.Interactable = closeButton.Interactable = false;
        action();
    }
}
