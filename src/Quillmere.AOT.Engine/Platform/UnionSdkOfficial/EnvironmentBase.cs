/*
 * Sets the contract through which SDKMain reaches the publisher's SDK; AndroidEnvironment fulfils
 * it, and the request for privacy consent is not part of it but a static call there.
 */
namespace Kestovan;

/// <summary>The calls that a platform's host takes for the publisher's SDK.</summary>
public abstract class EnvironmentBase
{
    public abstract void DoSDKInit(string info);

    public abstract void DoLogin(string info);

    public abstract void DoReportUserInfo(string userInfo);

    public abstract void DoLogout(string info);

    public abstract void DoLoginSuccess(string info);

    public abstract void DoExtensionFunc(string funcName, string jsonParameters);

    public abstract void DoPay(string info);

    public abstract void DoShowUserCenter(string info);

    public abstract void DoExit(string info);
}
