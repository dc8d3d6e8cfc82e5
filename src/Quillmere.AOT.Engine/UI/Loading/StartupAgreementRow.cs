/*
 * Shows the consent sentence with its tick box, opens the linked agreements and manages the saved
 * acceptance. Show and ShowInDialog both go through Bind, which sets the launcher, the status
 * callback, the wording and the tick. OnClick then sends a click either to Toggle or through
 * ResolveUrl to TryOpen. The checkmark's active state is the current choice, separate from the
 * saved one. Disabling the row drops the launcher and the callback, so it must be bound again
 * before its links can open.
 */
using System.Numerics;
using Quillmere.AOT.HotUpdate;
using Quillmere.AOT.Platform;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Loading;

/// <summary>
/// A tick box and a sentence that links to the three agreements. It appears on the loading screen and, with a confirm button, in the
/// agreement dialog. Ticking stores nothing: the acceptance is saved when the player enters.
/// </summary>
internal sealed class StartupAgreementRow : UiComponent, IClickHandler
{
    public const string AcceptedKey = "Quillmere.Startup.Agreements.v1";

    private const string LinkUnavailableKey = "login.link_unavailable";

    public Label wording = null!;
    public UiRect checkbox = null!;
    public SceneObject checkmark = null!;

    /// <summary>Lines of key=URL, for when the host cannot name an agreement's address.</summary>
    public TextAsset policyUrls = null!;

    /// <summary>Only the dialog's row has one.</summary>
    public Button? confirmButton = null;

    private IExternalUrlLauncher? launcher;
    private Action<string>? showStatus;

    public static bool HasSavedAcceptance => Preferences.GetInt(AcceptedKey) == 1;

    public bool Agreed => checkmark.ActiveSelf;

    public bool HasCompleteBindings => wording is not null && checkbox is not null && checkmark is not null && policyUrls is not null;

    private static Preferences Preferences => Engine.Current.Preferences;

    private bool IsInDialog => confirmButton is not null;

    /// <param name="setStatus">Takes the key of a text to show in answer to a click.</param>
    public void Show(IExternalUrlLauncher? urlLauncher, Action<string> setStatus)
    {
        Bind(urlLauncher, HasSavedAcceptance, setStatus);
        Engine.Current.Ui.UpdateLayout();
    }

    public void ShowInDialog(StartupAgreementRow entry, UpdateDialogView dialog)
    {
        if (!HasCompleteBindings || !IsInDialog)
            throw new InvalidOperationException("startup_agreement_dialog_bindings_missing");

        var agreement = AgreementText();
        // The dialog starts unticked whatever has been saved, and borrows the launcher of the
        // entry row, which must still be bound at this moment. There is no status line here, so
        // the link error is appended to the sentence; any other key restores the plain sentence.
        Bind(entry.launcher, selected: false, key =>
        {
            var text = key == LinkUnavailableKey ? $"{agreement}\n{UpdateText.Get(key)}" : agreement;
            if (wording.Text == text)
                return;

            wording.Text = text;
            dialog.RefreshLayout();
        });
        dialog.RefreshLayout();
        Engine.Current.Ui.UpdateLayout();
    }

    public void Bind(IExternalUrlLauncher? urlLauncher, bool selected, Action<string> setStatus)
    {
        (launcher, showStatus) = (urlLauncher, setStatus);
        wording.Text = AgreementText();
        SetChecked(selected);
        Owner.ActiveSelf = true;
    }

    /// <summary>
    /// In the dialog the tick also decides whether the confirm button can be pressed; the loading
    /// screen's row has no such button.
    /// </summary>
    public void SetChecked(bool selected)
    {
        checkmark.ActiveSelf = selected;
        confirmButton?.Interactable = selected;
    }

    /// <summary>
    /// Ticks the box in any case, but writes to the preferences only if no acceptance is saved yet.
    /// </summary>
    public void RememberAcceptance()
    {
        SetChecked(true);
        if (HasSavedAcceptance)
            return;

        Preferences.SetInt(AcceptedKey, 1);
        Preferences.Save();
    }

    public bool Contains(Vector2 windowPoint) =>
        IsActiveAndEnabled && (checkbox.Contains(windowPoint) || wording.Box.Contains(windowPoint));

    void IClickHandler.OnClick(Vector2 windowPoint)
    {
        // The loading screen's row ignores clicks while a dialog is up, but the dialog's own row
        // must go on working.
        if ((!IsInDialog && UpdateDialogPresenter.IsVisible) || !Contains(windowPoint))
            return;

        // Links are tested first, so opening an agreement does not also change the tick.
        if (wording.LinkAt(windowPoint) is not { } link)
            Toggle();
        else if (!TryOpen(ResolveUrl(link)))
            showStatus?.Invoke(LinkUnavailableKey);
    }

    protected override void OnDisable() => (launcher, showStatus) = (null, null);

    /// <summary>
    /// Unticking on the loading screen withdraws a saved acceptance at once, while ticking saves
    /// nothing. In the dialog neither touches the preferences. The status sent at the end replaces
    /// an earlier link error.
    /// </summary>
    private void Toggle()
    {
        SetChecked(!Agreed);
        if (!IsInDialog && !Agreed && Preferences.Has(AcceptedKey))
        {
            Preferences.Delete(AcceptedKey);
            Preferences.Save();
        }

        showStatus?.Invoke("login.start");
    }

    private bool TryOpen(string url) =>
        RuntimeUrlUtility.TryParseAbsoluteUri(url, out var uri) && uri.Scheme == "https" && launcher?.TryOpen(uri.AbsoluteUri) == true;

    private string AgreementText() => UpdateText.Format(
        "login.agreements",
        "contract", Link("contract", "login.terms"),
        "privacy", Link("privacy", "login.privacy"),
        "child", Link("childProtection", "login.child_privacy"));

    // Dark on the dialog's paper, light on the loading screen's backdrop.
    private string Link(string id, string labelKey) =>
        $"<link=\"{id}\"><color={(IsInDialog ? "#16695F" : "#65E3D7")}>{UpdateText.Get(labelKey)}</color></link>";

    /// <summary>
    /// The host's answer is used as it comes, even if TryOpen then rejects it. The built-in list
    /// serves only when the host offers no agreements or throws a HostException; other exceptions
    /// pass through.
    /// </summary>
    private string ResolveUrl(string id)
    {
        try
        {
            return Engine.Current.Host.Agreements is { } host ? host.GetAgreementUrl(id) : BuiltInUrl(id);
        }
        catch (HostException)
        {
            return BuiltInUrl(id);
        }
    }

    /// <summary>
    /// With the locale "zh-cn", "privacy" looks for a line that starts with
    /// "UNION_PRIVACY_URL_ZH_CN=". The child protection key carries no locale. The first matching
    /// line wins, and Trim removes the carriage return that splitting at '\n' can leave behind. An
    /// unknown id or a missing line gives an empty string.
    /// </summary>
    private string BuiltInUrl(string id)
    {
        var locale = UpdateText.Locale.Replace('-', '_').ToUpperInvariant();
        var prefix = id switch
        {
            "contract" => $"UNION_CONTRACT_URL_{locale}=",
            "privacy" => $"UNION_PRIVACY_URL_{locale}=",
            "childProtection" => "UNION_CHILD_PROTECTION_URL=",
            _ => null,
        };
        if (prefix is null)
            return "";

        var line = Array.Find(policyUrls.Text.Split('\n'), line => line.StartsWith(prefix, StringComparison.Ordinal));
        return line?[prefix.Length..].Trim() ?? "";
    }
}
