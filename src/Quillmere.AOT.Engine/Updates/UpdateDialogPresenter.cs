using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.Updates;

/// <summary>
/// Shows the one modal dialog that can exist at a time. A dialog belongs to the <c>onDestroyed</c> it was shown with: that
/// callback hears when someone else takes the dialog away, and is the token for dismissing it. Tokens compare by delegate
/// equality, and must bear being called twice. Main thread only.
/// </summary>
public static class UpdateDialogPresenter
{
    private const string TemplateFolder = "Quillmere/Update/";

    /// <summary>A dialog was dismissed and none took its place. Safe to subscribe to from any thread.</summary>
    /// <remarks>
    /// The one piece of the start-up screens' state that is kept for the process rather than per engine: a subscriber on another
    /// thread cannot reach the engine's state. Subscribers leave on their own.
    /// </remarks>
    internal static event Action? ModalDismissed;

    public static bool IsVisible => Modal.View is not null;

    // The dialog, its owner and the queue of choices: a fresh engine starts without them.
    private static ModalState Modal => Engine.Current.State<ModalState>();

    /// <summary>Takes the dialog over at once. A blank label hides its button, and a missing action makes it inert.</summary>
    /// <param name="preservePreviousOwner">The previous owner is not told that it lost the dialog.</param>
    public static void Show(
        UpdateDialogKind kind,
        string? title,
        string? body,
        string? primaryLabel = null,
        Action? primary = null,
        string? secondaryLabel = null,
        Action? secondary = null,
        Action? onDestroyed = null,
        bool preservePreviousOwner = false,
        bool allowCloseButton = false,
        Action? onClose = null,
        HorizontalAlignment bodyAlignment = HorizontalAlignment.Center)
    {
        if (!preservePreviousOwner && Modal.Owner != onDestroyed)
            Modal.Owner?.Invoke();
        if (Modal.Kind != kind)
            RemoveView();

        var view = Modal.View ??= CreateView(kind);
        (Modal.Owner, Modal.Kind) = (onDestroyed, kind);

        var closesAsSecondAnswer = kind == UpdateDialogKind.Account && secondary is not null && !string.IsNullOrWhiteSpace(secondaryLabel);
        var canClose = allowCloseButton || closesAsSecondAnswer;
        view.Bind(title, body, primaryLabel, primary, secondaryLabel, secondary, onDestroyed, canClose, onClose, bodyAlignment);
    }

    /// <summary>
    /// With an owner, removes the dialog only if it is that owner's, and calls nobody. With null, removes whatever is shown and
    /// tells its owner.
    /// </summary>
    public static void Dismiss(Action? expectedOwner)
    {
        var owner = Modal.Owner;
        if (expectedOwner is not null && expectedOwner != owner)
            return;

        Modal.Owner = null;
        var removed = RemoveView();
        if (expectedOwner is null)
            owner?.Invoke();
        if (removed && !IsVisible)
            ModalDismissed?.Invoke();
    }

    /// <summary>
    /// True for the primary button and false for the secondary; cancelled when the dialog is taken away. Choices wait for each
    /// other, in the order of asking.
    /// </summary>
    public static async Task<bool> ChooseAsync(
        UpdateDialogKind kind, string? title, string? body, string? primaryLabel, string? secondaryLabel, CancellationToken cancellation)
    {
        var choices = Modal.Choices;
        await choices.WaitAsync(cancellation);

        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Action cancelled = () => answer.TrySetCanceled();
        Action? decline = string.IsNullOrWhiteSpace(secondaryLabel) ? null : () => answer.TrySetResult(false);
        try
        {
            Show(kind, title, body, primaryLabel, () => answer.TrySetResult(true), secondaryLabel, decline, onDestroyed: cancelled);
            using (cancellation.Register(cancelled))
                return await answer.Task;
        }
        finally
        {
            // Guarded: a listener that throws must not block every later choice.
            Log.Guard(() => Dismiss(cancelled));
            choices.Release();
        }
    }

    /// <summary>Has an effect only on a <see cref="UpdateDialogKind.ForegroundDownload"/> dialog.</summary>
    public static void SetProgress(long downloaded, long total)
    {
        if (Modal.Kind == UpdateDialogKind.ForegroundDownload)
            Modal.View?.SetProgress(downloaded, total);
    }

    /// <param name="entry">The loading screen's row, whose way of opening links the dialog's row borrows.</param>
    /// <param name="close">Also the dialog's owner.</param>
    internal static void ShowStartupAgreement(StartupAgreementRow entry, Action enter, Action close)
    {
        Show(
            UpdateDialogKind.StartupAgreement,
            UpdateText.Get("login.agreement_title"),
            body: "",
            UpdateText.Get("login.agree_enter"),
            EnterIfAgreed,
            onDestroyed: close,
            allowCloseButton: true,
            onClose: close,
            bodyAlignment: HorizontalAlignment.Left);

        var row = ShownRow() ?? throw new InvalidOperationException("startup_agreement_dialog_form_missing");
        row.ShowInDialog(entry, Modal.View!);

        void EnterIfAgreed()
        {
            if (ShownRow() is { Agreed: true })
                enter();
        }

        static StartupAgreementRow? ShownRow() =>
            Modal.View?.Owner.GetAllInTree<StartupAgreementRow>(includeInactive: true).FirstOrDefault();
    }

    private static UpdateDialogView CreateView(UpdateDialogKind kind)
    {
        var name = TemplateName(kind);
        var template = Engine.Current.Resources.Load<Template>(TemplateFolder + name)
            ?? throw new InvalidOperationException($"update_dialog_prefab_missing:{name}");

        var dialog = template.Instantiate();
        if (dialog.Get<UpdateDialogView>() is { HasCompleteBindings: true } view)
            return view;

        dialog.Discard();
        throw new InvalidOperationException($"update_dialog_prefab_invalid:{name}");
    }

    private static string TemplateName(UpdateDialogKind kind) => kind switch
    {
        UpdateDialogKind.Required => "UpdateRequiredDialog",
        UpdateDialogKind.Error => "UpdateErrorDialog",
        UpdateDialogKind.Account => "AccountDialog",
        UpdateDialogKind.StartupAgreement => "StartupAgreementDialog",
        _ => "UpdateConfirmDialog",
    };

    private static bool RemoveView()
    {
        if (Modal.View is not { } view)
            return false;

        Modal.View = null;
        view.ClearOwner();
        view.Owner.Discard();
        return true;
    }

    private sealed class ModalState
    {
        public UpdateDialogView? View { get => field is { IsAlive: true } ? field : null; set; }

        public UpdateDialogKind Kind { get; set; }

        public Action? Owner { get; set; }

        public SemaphoreSlim Choices { get; } = new(1, 1);
    }
}
