namespace Quillmere.Platform.UnionSdk;

/// <summary>Calls into the publisher's SDK. None throws: each is handed to the host or refused at once.</summary>
public interface IUnionSdkNativeBridge
{
    UnionSdkNativeCallResult RequestPrivacyConsent(string? policyVersion);

    UnionSdkNativeCallResult Initialize();

    UnionSdkNativeCallResult Login();

    UnionSdkNativeCallResult Logout();

    UnionSdkNativeCallResult Pay(string? payload);

    UnionSdkNativeCallResult ReportUserInfo(string? payload);

    UnionSdkNativeCallResult Exit();
}

public interface IUnionSdkAccountCenterBridge
{
    UnionSdkNativeCallResult OpenUserCenter();
}

/// <summary>What became of a call.</summary>
/// <param name="Accepted">The host took the request; its outcome follows as an event.</param>
public readonly record struct UnionSdkNativeCallResult(bool Accepted, string? ErrorCode, bool Retryable)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;

    public static UnionSdkNativeCallResult Success() => new(Accepted: true, "", Retryable: false);

    public static UnionSdkNativeCallResult Failed(string? errorCode, bool retryable) => new(Accepted: false, errorCode, retryable);
}
