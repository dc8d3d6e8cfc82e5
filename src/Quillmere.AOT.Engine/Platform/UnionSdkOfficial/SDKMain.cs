using System.Text.Json.Nodes;
using Kestovan;
using Quillmere.Framework;

namespace Quillmere.Platform.UnionSdkOfficial;

/// <summary>
/// The lowest layer over the publisher's SDK. Its static calls go to the host, from any thread; the host answers with messages to this
/// component, which raises them as static events on the main thread. Sessions, orders and receipts are never logged.
/// </summary>
public sealed partial class SDKMain : Component
{
    public const string ObjectName = "SDKMain";

    /// <summary>Null until the component has been created.</summary>
    public static EnvironmentBase? environment { get; private set; }

    private static EnvironmentBase Host => environment ?? throw new InvalidOperationException("SDKMain has not been created.");

    public static void RequestPrivacyConsent(string policyVersion) => AndroidEnvironment.RequestPrivacyConsent(policyVersion);

    public static void DoSDKInit()
    {
        KVLog("GameSDKMain DoInit calling...");
        Host.DoSDKInit("msg");
    }

    public static void DoLogin(string info)
    {
        KVLog("GameSDKMain DoLogin calling...");
        Host.DoLogin(info);
    }

    public static void DoLogout()
    {
        KVLog("GameSDKMain doLogout calling...");
        Host.DoLogout("msg");
    }

    public static void DoReportUserInfo(string userInfo)
    {
        KVLog("GameSDKMain reporting user info");
        Host.DoReportUserInfo(userInfo);
    }

    /// <summary>Reports the player as user info; the host's own call of this name is not used.</summary>
    public static void DoLoginSuccess(string uid, string userName, string serverId)
    {
        KVLog("GameSDKMain DoLoginSuccess calling...");
        DoReportUserInfo(new JsonObject { ["uid"] = uid, ["userName"] = userName, ["serverId"] = serverId }.ToJsonString());
    }

    public static void DoPayRaw(string orderJson) => Host.DoPay(orderJson);

    public static void DoPay(
        string amount, string orderId, string userId, string notifyUri, string productName, string productId, string userName,
        string payMethod, string sign)
    {
        var order = new JsonObject
        {
            ["amount"] = amount,
            ["orderId"] = orderId,
            ["userId"] = userId,
            ["productName"] = productName,
            ["productId"] = productId,
            ["userName"] = userName,
            ["notifyUri"] = notifyUri,
            ["payMethod"] = payMethod,
            ["sign"] = sign,
        };
        KVLog("GameSDKMain payment requested");
        DoPayRaw(order.ToJsonString());
    }

    public static void DoExtensionFunc(string funcName, string jsonParameters)
    {
        KVLog($"GameSDKMain extension: {funcName}");
        Host.DoExtensionFunc(funcName, jsonParameters);
    }

    public static void ShowUserCenter()
    {
        KVLog("GameSDKMain ShowUserCenter calling...");
        Host.DoShowUserCenter("");
    }

    public static void DoExit()
    {
        KVLog("GameSDKMain DoExit calling...");
        Host.DoExit("");
    }

    public static void KVLog(string msg) => Log.Info(msg);

    protected override void OnCreate()
    {
        Owner.KeepAcrossScenes();
        environment = new AndroidEnvironment();
    }

    // The component lives as long as its engine, whose host must not be called afterwards.
    protected override void OnDestroy()
    {
        environment = null;
        AndroidEnvironment.ForgetActivity();
    }
}
