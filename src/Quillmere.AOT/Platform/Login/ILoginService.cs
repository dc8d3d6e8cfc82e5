/*
 * Defines how the app logs in and out through a provider, and how it hears of session changes.
 * Each call answers with a value, while SessionChanged carries the kind of change, its reason and
 * its time.
 */
namespace Quillmere.AOT.Platform;

/// <summary>The login provider. A failed or cancelled login is a result, not an exception.</summary>
public interface ILoginService
{
    DeferredPlatformServiceStatus Status { get; }

    event Action<LoginSessionEvent>? SessionChanged;

    Task<DeferredPlatformServiceStatus> InitializeAsync(CancellationToken cancellationToken);

    Task<LoginFlowResult> LoginAsync(CancellationToken cancellationToken);

    Task<LoginFlowResult> LogoutAsync(CancellationToken cancellationToken);
}

public readonly record struct LoginFlowResult(bool Succeeded, bool Cancelled, string? ErrorCode, bool Retryable)
{
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;

    /// <summary>
    /// Succeeded is false here and in CancelledByUser, so Cancelled is what tells a failure from a
    /// cancelled login.
    /// </summary>
    public static LoginFlowResult Failed(string? errorCode, bool retryable) =>
        new(Succeeded: false, Cancelled: false, errorCode, retryable);

    /// <summary>
    /// Retryable is fixed at false, so a caller that retries on that flag does not repeat a login
    /// that the player cancelled.
    /// </summary>
    public static LoginFlowResult CancelledByUser(string? errorCode) =>
        new(Succeeded: false, Cancelled: true, errorCode, Retryable: false);
}

public readonly record struct LoginSessionEvent(LoginSessionEventKind Kind, string? ReasonCode, long OccurredAtUnixMs)
{
    public string ReasonCode { get => field ?? ""; init; } = ReasonCode ?? "";
    public long OccurredAtUnixMs { get; init; } = OccurredAtUnixMs;
}

public enum LoginSessionEventKind
{
    LoggedIn = 0,
    LoggedOut = 1,
    AccountSwitchRequested = 2,
    AccountSwitched = 3,
    SessionSuperseded = 4,
}
