/*
 * Plays the publisher's side of consent, sign-in and payment inside the game. A request is
 * typically posted to the main thread, shows a sheet if the player must decide, and is answered by
 * a message to a handler on the SDKMain object. The agreed policy and the signed-in account live
 * in SandboxMemory, and whether a sign-in must ask is shared with the launcher through
 * DesktopActivity.
 */
using System.Text.Json.Nodes;
using Quillmere.Framework;
using Quillmere.Framework.Hosting;
using Quillmere.Platform.UnionSdkOfficial;

namespace Quillmere.Desktop.Host;

/// <summary>A sandbox in place of the publisher's SDK: it asks on sheets over the game, has two accounts and moves no money.</summary>
internal sealed class DesktopPublisherSdk(Engine engine, DesktopActivity activity) : IHostPublisherSdk
{
    /// <summary>
    /// Sent as the content of a failed payment when the player cancels; other refusals send a word
    /// such as "not_signed_in".
    /// </summary>
    private const string PaymentCancelled = "1";
    private const string SignOutReason = "sign_out";
    private const string SwitchReason = "switch_account";

    private readonly SandboxMemory memory = new(engine.App.DataFolder);

    /// <summary>The player agreed to the last policy that was put to them, in this run or an earlier one.</summary>
    public bool HasConsent => memory.AgreedPolicy is not null;

    /// <summary>
    /// Consent holds for one exact version: after agreeing to "3", a request for "3" is answered
    /// without a sheet, while "4" asks again. Declining stores null, which also withdraws the
    /// earlier consent.
    /// </summary>
    public void RequestPrivacyConsent(string policyVersion) => OnMainThread(() =>
    {
        if (memory.AgreedPolicy == policyVersion)
            AnswerConsent(policyVersion);
        else
            PublisherSheets.Consent(policyVersion, agree: () => AnswerConsent(policyVersion), decline: () => AnswerConsent(null));
    });

    public void DoSDKInit(string info) => Answer(nameof(SDKMain.OnInit), "success");

    /// <summary>
    /// A remembered account signs in without a sheet unless a manual login is due. Cancelling
    /// changes neither the account nor that mark.
    /// </summary>
    public void DoLogin(string info) => OnMainThread(() =>
    {
        if (memory.Account is { } remembered && !activity.IsManualLoginDue)
            SignIn(remembered);
        else
            PublisherSheets.SignIn(SignIn, cancel: () => Answer(nameof(SDKMain.OnLogin), "cancelled"));
    });

    // The sandbox has no publisher to tell about the player.
    public void DoLoginSuccess(string info) { }

    public void DoReportUserInfo(string userInfo) { }

    public void DoLogout(string info) => OnMainThread(() => SignOut(SignOutReason));

    /// <summary>
    /// The account is checked before the order, so an unreadable order from a signed-out player is
    /// refused as "not_signed_in".
    /// </summary>
    public void DoPay(string info) => OnMainThread(() =>
    {
        if (memory.Account is not { } payer)
            RefusePayment("not_signed_in");
        else if (SandboxOrder.Read(info) is not { } order)
            RefusePayment("order_unreadable");
        else
            PublisherSheets.Payment(order, payer, confirm: () => Pay(order), cancel: () => RefusePayment(PaymentCancelled));
    });

    /// <summary>
    /// Answers even though nothing is supported, so the caller gets a result for the function it
    /// named.
    /// </summary>
    public void DoExtensionFunc(string funcName, string jsonParameters) =>
        Send(nameof(SDKMain.OnExtensionFunc), new JsonObject { ["funcName"] = funcName, ["result"] = "unsupported" }.ToJsonString());

    /// <summary>
    /// Does nothing and sends no message when nobody is signed in or another sheet is open.
    /// </summary>
    public void ShowUserCenter(string info) => OnMainThread(() =>
    {
        if (memory.Account is { } account && !HostSheet.IsAnyOpen)
            PublisherSheets.AccountCentre(account, switchAccount: () => SignOut(SwitchReason), signOut: () => SignOut(SignOutReason));
    });

    public void DoExit(string info) => OnMainThread(engine.Quit);

    private void AnswerConsent(string? agreedPolicy)
    {
        // Stored before the answer is sent, so a handler that checks HasConsent already sees the
        // new state.
        memory.AgreedPolicy = agreedPolicy;
        Answer(nameof(SDKMain.OnPrivacy), HasConsent ? "success" : "cancelled");
    }

    // A manual login stays due until now, so that the retry after a cancelled one asks again.
    private void SignIn(SandboxAccount account)
    {
        activity.IsManualLoginDue = false;
        memory.Account = account;
        Answer(nameof(SDKMain.OnLogin), "success", account.NewSession());
    }

    /// <summary>
    /// Switching accounts is a sign-out with another reason: with the account cleared, the next
    /// login has nobody to remember and shows the sheet. Open sheets are cancelled first, as they
    /// may belong to the account that is leaving.
    /// </summary>
    private void SignOut(string reason)
    {
        HostSheet.CancelAll();
        memory.Account = null;
        Send(nameof(SDKMain.OnLogout), reason);
    }

    private void Pay(SandboxOrder order) => Answer(nameof(SDKMain.OnPay), "success", order.NewReceipt());

    private void RefusePayment(string reason) => Answer(nameof(SDKMain.OnPay), "failed", reason);

    /// <summary>
    /// Wraps the result as JSON, for example {"msg":"failed","content":"not_signed_in"}. A sign-out
    /// uses Send directly, because its message is the bare reason.
    /// </summary>
    private void Answer(string handler, string msg, string content = "") =>
        Send(handler, new JsonObject { ["msg"] = msg, ["content"] = content }.ToJsonString());

    private void Send(string handler, string text) => engine.Messages.Send(SDKMain.ObjectName, handler, text);

    /// <summary>
    /// The request only queues its work, so callers must wait for the message and not expect a
    /// result on return.
    /// </summary>
    private void OnMainThread(Action work) => engine.MainThread.Post(_ => work(), null);
}
