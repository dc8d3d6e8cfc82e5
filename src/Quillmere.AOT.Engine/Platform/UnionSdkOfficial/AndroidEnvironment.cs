/*
 * Passes SDK calls on to the publisher SDK of the current engine's host. The first use of
 * MainActivity looks the SDK up through FindActivity and keeps it in a static field, which later
 * calls reuse. SDKMain creates the instance and, when destroyed, calls ForgetActivity, so that the
 * next call looks up the host anew.
 */
using Quillmere.Framework;
using Quillmere.Framework.Hosting;

namespace Kestovan;

/// <summary>Forwards each call to the SDK in the host's activity. Whatever fails there is thrown at the caller.</summary>
public sealed class AndroidEnvironment : EnvironmentBase
{
    private static IHostPublisherSdk? mActivity;

    /// <exception cref="HostException">The host has no publisher SDK.</exception>
    public static IHostPublisherSdk MainActivity => mActivity ??= FindActivity();

    /// <summary>
    /// Static, so it needs no instance: SDKMain can call it before its component has been created.
    /// </summary>
    public static void RequestPrivacyConsent(string policyVersion) => MainActivity.RequestPrivacyConsent(policyVersion);

    public override void DoSDKInit(string info) => MainActivity.DoSDKInit(info);

    public override void DoLogin(string info) => MainActivity.DoLogin(info);

    public override void DoReportUserInfo(string userInfo) => MainActivity.DoReportUserInfo(userInfo);

    public override void DoLogout(string info) => MainActivity.DoLogout(info);

    public override void DoLoginSuccess(string info) => MainActivity.DoLoginSuccess(info);

    public override void DoExtensionFunc(string funcName, string jsonParameters) => MainActivity.DoExtensionFunc(funcName, jsonParameters);

    public override void DoPay(string info) => MainActivity.DoPay(info);

    public override void DoShowUserCenter(string info) => MainActivity.ShowUserCenter(info);

    public override void DoExit(string info) => MainActivity.DoExit(info);

    internal static void ForgetActivity() => mActivity = null;

    private static IHostPublisherSdk FindActivity()
    {
        var host = Engine.Current.Host;
        // A throw here leaves the cached field null, so the next call looks again.
        var activity = host.PublisherSdk ?? throw new HostException("The host has no publisher SDK.");
        Log.Info($"GameSDKMain host: {host}");
        Log.Info($"GameSDKMain activity: {activity}");
        return activity;
    }
}
