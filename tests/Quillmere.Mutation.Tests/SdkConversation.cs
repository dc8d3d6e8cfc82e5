/*
 * Plays one host message, mutated or not, into the steps of an SDK session and judges what comes
 * of it. Run installs a returning player on a new engine, goes through consent, initialization,
 * login, payment and logout in turn, and then looks for the secret in the output and for a
 * contradictory payment. The depth rests on the payment alone: Done if it succeeded, otherwise
 * Configuration.
 */
using System.Text;
using Quillmere.AOT.Platform;
using Quillmere.Desktop.Launch;
using Quillmere.Platform.UnionSdk;

namespace Quillmere.Mutation.Tests;

/// <summary>From consent to payment and logout. At each step the message arrives just ahead of the host's own answer.</summary>
internal static class SdkConversation
{
    private const string Secret = "SECRET";

    /// <summary>The members of every message that a host sends, in one.</summary>
    public static byte[] Message { get; } = Encoding.UTF8.GetBytes($$"""
        {"msg":"success","content":"{\"transactionId\":\"{{Secret}}\"}","code":0,"funcName":"f","result":"r",
        "event":"login","status":"succeeded","data":"{{Secret}}"}
        """);

    public static Depth Run(Watchman watchman, byte[] message)
    {
        using var test = watchman.NewEngine();
        ReturningPlayer.Install(test, new AppPackage("", new Dictionary<string, string>()));
        var (text, bridge) = (Encoding.UTF8.GetString(message), new UnionSdkOfficialBridge());
        var privacy = new UnionSdkPrivacyService(bridge, bridge.EventSource, diagnostics: null);
        var login = new UnionSdkLoginService(bridge, bridge.EventSource);
        var purchase = new UnionSdkPurchaseService(bridge, bridge.EventSource);
        UnionSdkCallbackReceiver.Attach((UnionSdkEventRouter)bridge.EventSource);

        Ask("OnPrivacy", () => privacy.RequestConsentAsync(ConsentRequest(), default));
        Ask("OnInit", () => login.InitializeAsync(default));
        Ask("OnLogin", () => login.LoginAsync(default));
        var payment = Ask("OnPay", () => purchase.PurchaseAsync(new("intent", "ink", "sandbox", "an unreadable order"), default));
        test.Engine.Messages.Send(UnionSdkCallbackReceiver.CallbackObjectName, "OnUnionSdkEvent", text);
        // The marker is taken out here, so what this message leaves in the output does not count
        // as a leak.
        test.Engine.Messages.Send("SDKMain", "OnExtensionFunc", text.Replace(Secret, "public"));
        Ask("OnLogout", () => login.LogoutAsync(default));

        if (test.Output.ToString().Contains(Secret))
            watchman.Complain($"A session or a receipt was logged:\n{test.Output}");
        // A success must come with an empty error code and a failure with a filled one. Success
        // with a code, or failure without one, makes both sides equal and is reported.
        if (payment.Succeeded == payment.ErrorCode.Length > 0)
            watchman.Complain($"A payment is neither made nor refused: {payment}");
        return payment.Succeeded ? Depth.Done : Depth.Configuration;

        T Ask<T>(string handler, Func<Task<T>> request)
        {
            // The request is a delegate so that it starts only after the message has been sent.
            test.Engine.Messages.Send("SDKMain", handler, text);
            var answer = test.Await(request());
            test.Step(2);
            return answer;
        }
    }

    /// <summary>
    /// Asks under the same policy version that ReturningPlayer recorded as agreed.
    /// </summary>
    private static PrivacyConsentRequest ConsentRequest() => new(
        PrivacyPurpose.LoginCompletion, ReturningPlayer.PolicyVersion, PrivacyConsentUiKind.ConsentSheet,
        PrivacyTriggerSourceCode.ExplicitUserAction, NotificationCapability: null,
        new PrivacyConsentEntryToken("token", PrivacyConsentPhase.PrivacyConsentUiReady, RequiresExplicitUserAction: true, 1));
}
