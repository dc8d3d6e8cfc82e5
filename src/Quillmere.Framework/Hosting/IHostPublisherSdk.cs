namespace Quillmere.Framework.Hosting;

/// <summary>
/// The publisher's login and payment SDK. A call, which may come from any thread, only hands the request over. The outcome arrives later
/// as a message to the object "SDKMain", for the handler named here.
/// </summary>
public interface IHostPublisherSdk
{
    /// <summary>OnPrivacy receives {"msg"}: "success", "cancelled" or a word of failure.</summary>
    void RequestPrivacyConsent(string policyVersion);

    /// <summary>OnInit receives {"msg", "code"}.</summary>
    void DoSDKInit(string info);

    /// <summary>OnLogin receives {"msg", "content"}: "success" with the session, "cancelled" or "failed".</summary>
    void DoLogin(string info);

    void DoLoginSuccess(string info);

    void DoReportUserInfo(string userInfo);

    /// <summary>OnLogout receives the reason as plain text. The SDK may also log the player out unasked.</summary>
    void DoLogout(string info);

    /// <summary>OnPay receives {"msg", "content"}: "success" with the receipt, or "failed", with "1" when the player cancelled.</summary>
    void DoPay(string info);

    /// <summary>OnExtensionFunc receives {"funcName", "result"}.</summary>
    void DoExtensionFunc(string funcName, string jsonParameters);

    void ShowUserCenter(string info);

    void DoExit(string info);
}
