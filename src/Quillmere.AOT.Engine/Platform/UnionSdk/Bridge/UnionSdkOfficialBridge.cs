using Quillmere.AOT.Services;
using Quillmere.Framework;
using Quillmere.Platform.UnionSdkOfficial;
using static Quillmere.Platform.UnionSdk.UnionSdkEventStatus;

namespace Quillmere.Platform.UnionSdk;

/// <summary>
/// Guards the calls to <see cref="SDKMain"/> and publishes its events in one form. Create it on the main thread; only the newest bridge
/// hears the host.
/// </summary>
public sealed class UnionSdkOfficialBridge : IUnionSdkNativeBridge, IUnionSdkAccountCenterBridge
{
    private const string PaymentCancelled = "1";

    private static UnionSdkOfficialBridge? activeBridge;

    private readonly UnionSdkEventRouter events = new();

    public UnionSdkOfficialBridge()
    {
        activeBridge?.Unsubscribe();
        activeBridge = this;
        (Engine.Current.Scenes.FindObject(SDKMain.ObjectName) ?? new SceneObject(SDKMain.ObjectName)).GetOrAdd<SDKMain>();
        Subscribe();
    }

    public IUnionSdkEventSource EventSource => events;

    public UnionSdkNativeCallResult RequestPrivacyConsent(string? policyVersion) =>
        InvokeWith(policyVersion, SDKMain.RequestPrivacyConsent, whenBlank: UnionSdkCodes.PolicyVersionMissing);

    public UnionSdkNativeCallResult Initialize() => Invoke(SDKMain.DoSDKInit);

    public UnionSdkNativeCallResult Login() => Invoke(() => SDKMain.DoLogin(""));

    public UnionSdkNativeCallResult Logout() => Invoke(SDKMain.DoLogout);

    public UnionSdkNativeCallResult Pay(string? payload) =>
        InvokeWith(payload, SDKMain.DoPayRaw, whenBlank: UnionSdkCodes.PayPayloadMissing);

    public UnionSdkNativeCallResult ReportUserInfo(string? payload) =>
        InvokeWith(payload, SDKMain.DoReportUserInfo, whenBlank: UnionSdkCodes.UserInfoPayloadMissing);

    public UnionSdkNativeCallResult Exit() => Invoke(SDKMain.DoExit);

    public UnionSdkNativeCallResult OpenUserCenter() => Invoke(SDKMain.ShowUserCenter);

    private static UnionSdkNativeCallResult InvokeWith(string? argument, Action<string> call, string whenBlank) =>
        string.IsNullOrWhiteSpace(argument) ? UnionSdkNativeCallResult.Failed(whenBlank, retryable: false) : Invoke(() => call(argument));

    private static UnionSdkNativeCallResult Invoke(Action call)
    {
        if (SDKMain.environment is null)
            return UnionSdkNativeCallResult.Failed("unionSdkOfficialReceiverUnavailable", retryable: true);

        try
        {
            call();
            return UnionSdkNativeCallResult.Success();
        }
        catch (Exception)
        {
            return UnionSdkNativeCallResult.Failed("unionSdkOfficialCallFailed", retryable: true);
        }
    }

    private void Subscribe()
    {
        SDKMain.PrivacyResult += OnPrivacyResult;
        SDKMain.InitializationResult += OnInitializationResult;
        SDKMain.LoginSucceeded += OnLoginSucceeded;
        SDKMain.LoginFailed += OnLoginFailed;
        SDKMain.LoginCancelled += OnLoginCancelled;
        SDKMain.LoggedOut += OnLoggedOut;
        SDKMain.PayResult += OnPayResult;
    }

    private void Unsubscribe()
    {
        SDKMain.PrivacyResult -= OnPrivacyResult;
        SDKMain.InitializationResult -= OnInitializationResult;
        SDKMain.LoginSucceeded -= OnLoginSucceeded;
        SDKMain.LoginFailed -= OnLoginFailed;
        SDKMain.LoginCancelled -= OnLoginCancelled;
        SDKMain.LoggedOut -= OnLoggedOut;
        SDKMain.PayResult -= OnPayResult;
    }

    private void OnPrivacyResult(string status) =>
        Publish(UnionSdkEventKind.Privacy, status switch { "success" => Succeeded, "cancelled" => Cancelled, _ => Failed });

    private void OnInitializationResult(bool success, int code) =>
        Publish(UnionSdkEventKind.Initialize, success ? Succeeded : Failed, code: code);

    private void OnLoginSucceeded(string session) =>
        Publish(UnionSdkEventKind.Login, string.IsNullOrWhiteSpace(session) ? Failed : Succeeded, session);

    private void OnLoginFailed(string message) => Publish(UnionSdkEventKind.Login, Failed);

    private void OnLoginCancelled() => Publish(UnionSdkEventKind.Login, Cancelled);

    private void OnLoggedOut(string reason)
    {
        // Saved first: a subscriber may end the process, and the next start must still return to the account login.
        var preferences = Engine.Current.Preferences;
        preferences.SetInt(StartupProcessState.AccountStandbyKey, 1);
        preferences.Save();
        Publish(UnionSdkEventKind.Logout, Succeeded, reason);
    }

    private void OnPayResult(bool success, string content) =>
        Publish(UnionSdkEventKind.Pay, success ? Succeeded : content == PaymentCancelled ? Cancelled : Failed, content);

    private void Publish(UnionSdkEventKind kind, UnionSdkEventStatus status, string data = "", int code = 0) =>
        events.Publish(new UnionSdkEventPayload(kind, status, data, code, Message: ""));
}
