using System.Numerics;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Platform;

namespace Quillmere.AOT.UI.Loading;

// The tap-to-start gate. A wait is cancelled by its token, and when the screen is disabled or destroyed.
//
// A tap anywhere enters, but only a deliberate one: a press counts after a pause and with the pointer seen released, which tells
// it from the leftovers of another gesture (a finger that was already down, the second half of a double click, the click that
// brought the window forward).
public sealed partial class AotLoadingStatusView
{
    private const double LoginPauseSeconds = 0.25;
    private const int LoginPauseFrames = 2;

    private TaskCompletionSource? pendingLoginStart;
    private bool loginPointerArmed;
    private double loginInputNotBefore;
    private int loginWaitFrame;

    private enum EntryReason
    {
        Start,
        LoginCancelled,
        LoginFailed,
    }

    private static bool IsWaitingForLogin => globalView is { IsAlive: true, pendingLoginStart: not null };

    /// <summary>Completes when the player taps with the agreements accepted; at once when they were accepted before.</summary>
    /// <param name="launcher">Opens the agreements' links.</param>
    public static Task WaitForGameEntryAsync(IExternalUrlLauncher launcher, CancellationToken cancellationToken) =>
        WaitForEntryAsync(EntryReason.Start, launcher, cancellationToken);

    /// <summary>Completes when the player taps to log in again.</summary>
    public static Task WaitForLoginRetryAsync(bool cancelledByUser, CancellationToken cancellationToken) => WaitForEntryAsync(
        cancelledByUser ? EntryReason.LoginCancelled : EntryReason.LoginFailed,
        PlatformBootstrapMinimal.ExternalUrlLauncher,
        cancellationToken);

    private static async Task WaitForEntryAsync(EntryReason reason, IExternalUrlLauncher launcher, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (reason != EntryReason.Start || !StartupAgreementRow.HasSavedAcceptance)
            await EnsureGlobalView().WaitAtGateAsync(reason, launcher, cancellationToken);
    }

    private async Task WaitAtGateAsync(EntryReason reason, IExternalUrlLauncher launcher, CancellationToken cancellationToken)
    {
        if (pendingLoginStart is not null)
            throw new InvalidOperationException("startup_login_interaction_already_pending");

        var entry = pendingLoginStart = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var usualPositions = (statusText.Box.Position, downloadText.Box.Position);
        using var registration = cancellationToken.Register(() => entry.TrySetCanceled(cancellationToken));
        try
        {
            ShowGate(reason, launcher);
            await entry.Task;
        }
        finally
        {
            if (IsAlive)
                HideGate(usualPositions);
        }
    }

    private void ShowGate(EntryReason reason, IExternalUrlLauncher launcher)
    {
        ResetLoginPointer();
        var accepted = StartupAgreementRow.HasSavedAcceptance;
        statusText.Text = UpdateText.Get(accepted ? "action.retry" : "login.start");
        downloadText.Text = reason == EntryReason.LoginFailed ? UpdateText.Get("error.retry") : "";

        if (accepted)
            agreementRow.Owner.ActiveSelf = false;
        else
            ShowAgreementRow(launcher);

        progressBar.Owner.ActiveSelf = progressShadow.ActiveSelf = progressRoot.ActiveSelf = waitingIndicator.ActiveSelf = false;
        progressBar.StopAnimation();
    }

    private void ShowAgreementRow(IExternalUrlLauncher launcher)
    {
        var room = new Vector2(0, agreementRow.Box.Height);
        statusText.Box.Position += room;
        downloadText.Box.Position += room;
        agreementRow.Show(launcher, key => statusText.Text = UpdateText.Get(key));
    }

    private void HideGate((Vector2 Status, Vector2 Detail) usualPositions)
    {
        UpdateDialogPresenter.Dismiss(CloseAgreementDialog);
        pendingLoginStart = null;
        agreementRow.Owner.ActiveSelf = false;
        (statusText.Box.Position, downloadText.Box.Position) = usualPositions;
        progressBar.Owner.ActiveSelf = progressShadow.ActiveSelf = true;
        SetStatus(UpdateText.Get("start.connect"));
    }

    private static FrameTime Time => Engine.Current.Time;

    private void ResetLoginPointer() =>
        (loginPointerArmed, loginInputNotBefore, loginWaitFrame) = (false, Time.Seconds + LoginPauseSeconds, Time.Frame);

    // Once a frame while the gate waits.
    private void SampleLoginPointer()
    {
        var input = Engine.Current.Input;
        var presses = Presses(input).ToList();
        var disturbed = presses.Any(IsPointerOverEntryControl) || input.Touches.Count > 1;
        if (disturbed)
            ResetLoginPointer();

        var held = input.MouseHeld || input.Touches.Count > 0;
        var available = Engine.Current.HasFocus && !disturbed && !UpdateDialogPresenter.IsVisible;
        ProcessLoginPointer(held, pressed: presses.Count > 0 && !disturbed, available, Time.Seconds, Time.Frame);
    }

    private static IEnumerable<Vector2> Presses(InputState input)
    {
        if (input.MousePressed)
            yield return input.MousePosition;
        foreach (var touch in input.Touches.Where(touch => touch.Phase == TouchPhase.Began))
            yield return touch.Position;
    }

    /// <summary>Arms the gate, disarms it, or takes a tap: entry with the agreements ticked, else the agreement dialog.</summary>
    private void ProcessLoginPointer(bool held, bool pressed, bool available, double now, int frame)
    {
        if (pendingLoginStart is not { Task.IsCompleted: false })
            return;

        if (!available || now < loginInputNotBefore || frame < loginWaitFrame + LoginPauseFrames)
        {
            loginPointerArmed = false;
            return;
        }

        if (!loginPointerArmed)
        {
            loginPointerArmed = !held && !pressed;
            return;
        }

        if (!pressed)
            return;

        loginPointerArmed = false;
        if (!agreementRow.IsActiveAndEnabled || agreementRow.Agreed)
            CompleteGameEntry();
        else if (!UpdateDialogPresenter.IsVisible)
            UpdateDialogPresenter.ShowStartupAgreement(agreementRow, CompleteGameEntry, CloseAgreementDialog);
    }

    private bool IsPointerOverEntryControl(Vector2 position) => agreementRow.Contains(position) || IsPointerOverAgeRating(position);

    private bool IsPointerOverAgeRating(Vector2 position) => ageRatingButton.IsActiveAndEnabled && ageRatingButton.Box.Contains(position);

    private void CompleteGameEntry()
    {
        if (pendingLoginStart?.TrySetResult() != true)
            return;

        if (agreementRow.IsActiveAndEnabled)
            agreementRow.RememberAcceptance();
        UpdateDialogPresenter.Dismiss(CloseAgreementDialog);
    }

    // Also the dialog's owner token, so it runs when another dialog takes its place.
    private void CloseAgreementDialog()
    {
        UpdateDialogPresenter.Dismiss(CloseAgreementDialog);
        ResetLoginPointer();
    }
}
