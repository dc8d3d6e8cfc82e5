/*
 * Gives account code its texts and dialogs through UpdateText and UpdateDialogPresenter, and keeps
 * no state of its own. Questions and notices go through ChooseAsync, where they queue behind one
 * another and are cancelled when the dialog is taken away. ShowBusy and Dismiss skip that queue
 * and act on the dialog at once.
 */
using System.Globalization;
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Updates;

internal sealed class GameAccountInteraction : IGameAccountInteraction
{
    private const string TitleKey = "account.cancel_title";

    private static readonly (long Seconds, string Key)[] Units =
        [(86_400, "account.days"), (3_600, "account.hours"), (60, "account.minutes"), (1, "account.seconds")];

    public string Text(string key) => UpdateText.Get(key);

    public string Format(string key, string parameter, string? value) => UpdateText.Format(key, parameter, value);

    /// <summary>In the largest unit that divides it exactly.</summary>
    public string Duration(long seconds)
    {
        // The units run from largest to smallest and the last divides everything, so First finds
        // one: 7200 gives 2 hours, 5400 gives 90 minutes, and 0 gives 0 days.
        var unit = Units.First(unit => seconds % unit.Seconds == 0);
        return Format(unit.Key, "count", (seconds / unit.Seconds).ToString(CultureInfo.InvariantCulture));
    }

    public Task<bool> ChooseAsync(string body, string confirmKey, string? cancelKey, CancellationToken cancellation) =>
        UpdateDialogPresenter.ChooseAsync(
            UpdateDialogKind.Account, Text(TitleKey), body, Text(confirmKey), UpdateText.Get(cancelKey), cancellation);

    public Task NoticeAsync(string key, CancellationToken cancellation) => TellAsync(TitleKey, key, "account.ok", cancellation);

    public Task ConfirmSessionSupersededAsync(CancellationToken cancellation) =>
        TellAsync("account.login_notice", "account.session_superseded", "account.confirm_login_notice", cancellation);

    public void ShowBusy() => UpdateDialogPresenter.Show(UpdateDialogKind.Required, Text(TitleKey), Text("account.processing"));

    /// <summary>
    /// Null removes whatever dialog is shown, whoever owns it, and tells the owner, so a choice
    /// still open is cancelled.
    /// </summary>
    public void Dismiss() => UpdateDialogPresenter.Dismiss(null);

    private Task TellAsync(string titleKey, string bodyKey, string buttonKey, CancellationToken cancellation) =>
        UpdateDialogPresenter.ChooseAsync(UpdateDialogKind.Account, Text(titleKey), Text(bodyKey), Text(buttonKey), null, cancellation);
}
