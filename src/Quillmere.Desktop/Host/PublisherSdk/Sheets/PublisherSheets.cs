/*
 * Builds the sandbox's consent, sign-in, payment and account sheets, each from a HostSheet that
 * covers the game and a card filled from top to bottom. The caller passes its answers as
 * callbacks, and a button hands one to HostSheet.Close, which takes the sheet away before it
 * invokes the callback, so an answer may open the next sheet. A refusal also goes to
 * HostSheet.Open, so that HostSheet.CancelAll gives the same answer as the cancel button.
 */
using static Quillmere.AOT.Updates.UpdateText;
using static Quillmere.Desktop.Host.SheetButton;

namespace Quillmere.Desktop.Host;

/// <summary>The sandbox's four questions. Each sheet closes before it calls one of its answers.</summary>
internal static class PublisherSheets
{
    public static void Consent(string policyVersion, Action agree, Action decline)
    {
        var sheet = HostSheet.Open("ConsentSheet", decline);
        var page = sheet.AddCard(Get("sdk.consent.title"));
        page.AddText(Get("sdk.consent.body"), SheetLook.Body);

        var terms = page.AddWell();
        terms.AddPoint(Get("sdk.consent.account"));
        terms.AddPoint(Get("sdk.consent.crashes"));
        page.AddText(Format("sdk.consent.policy", "version", policyVersion), SheetLook.Quiet).OnOneLine();
        page.AddButtons(Plain("sdk.consent.decline", sheet.Cancel), Primary("sdk.consent.agree", () => sheet.Close(agree)));
    }

    public static void SignIn(Action<SandboxAccount> signIn, Action cancel)
    {
        var sheet = HostSheet.Open("SignInSheet", cancel);
        var page = sheet.AddCard(Get("sdk.sign_in.title"));
        page.AddText(Get("sdk.sign_in.body"), SheetLook.Body);
        // The lambda carries the chosen account into an answer without parameters. If two rows are
        // touched in one frame, HostSheet.Close ignores the second.
        foreach (var account in SandboxAccount.All)
            page.AddAccount(account, Get("sdk.sign_in.account"), choose: () => sheet.Close(() => signIn(account)));
        page.AddButtons(Bare("action.cancel", sheet.Cancel));
    }

    public static void Payment(SandboxOrder order, SandboxAccount payer, Action confirm, Action cancel)
    {
        var sheet = HostSheet.Open("PaymentSheet", cancel);
        var page = sheet.AddCard(Get("sdk.payment.title"));
        page.AddText(Get("sdk.payment.body"), SheetLook.Body);

        var bill = page.AddWell();
        bill.AddFact(Get("sdk.payment.item"), order.Product, SheetLook.Body);
        bill.AddFact(Get("sdk.payment.account"), payer.Name, SheetLook.Body);
        bill.AddRule();
        // SandboxOrder.Read refuses an order with a blank amount. The text is shown as it came,
        // unparsed, and NewReceipt repeats it.
        bill.AddFact(Get("sdk.payment.total"), order.amount ?? "", SheetLook.Title);
        page.AddButtons(Plain("action.cancel", sheet.Cancel), Primary("sdk.payment.confirm", () => sheet.Close(confirm)));
    }

    public static void AccountCentre(SandboxAccount account, Action switchAccount, Action signOut)
    {
        // Leaving this sheet changes nothing, so there is no callback: the close button and
        // HostSheet.CancelAll only take it away.
        var sheet = HostSheet.Open("AccountCentreSheet", cancel: null);
        var page = sheet.AddCard(Get("sdk.centre.title"));
        page.AddAccount(account, Get("sdk.centre.signed_in"));
        page.AddButtons(
            Plain("sdk.centre.switch", () => sheet.Close(switchAccount)),
            Plain("sdk.centre.sign_out", () => sheet.Close(signOut)) with { Ink = SheetLook.Danger });
        page.AddButtons(Primary("sdk.centre.close", sheet.Cancel));
    }
}
