/*
 * Builds the status values and holds the reason codes that the services of this SDK share, so that
 * one situation is reported with the same state, support level and retry flag. Each status
 * property or method makes a new value and keeps nothing; a service stores the one that applies,
 * as the purchase service does on Initialize events.
 */
using Quillmere.AOT.Platform;
using State = Quillmere.AOT.Platform.DeferredPlatformServiceState;
using Support = Quillmere.AOT.Platform.PlatformCapabilitySupportState;

namespace Quillmere.Platform.UnionSdk;

/// <summary>Every status that a service of the publisher's SDK reports.</summary>
internal static class UnionSdkStatus
{
    public const string BackendCode = "union-sdk-android";

    public static DeferredPlatformServiceStatus NotInitialized => new(State.Unknown, Support.NotInitialized, BackendCode, "", true);

    public static DeferredPlatformServiceStatus Initializing => new(State.Pending, Support.NotInitialized, BackendCode, "", true);

    public static DeferredPlatformServiceStatus Ready => new(State.Ready, Support.Supported, BackendCode, "", false);

    /// <summary>
    /// Not retryable, because a retry inside the same process cannot bring about the restart it
    /// asks for.
    /// </summary>
    public static DeferredPlatformServiceStatus RestartRequired =>
        new(State.Blocked, Support.Degraded, BackendCode, "startup_process_restart_required", false);

    public static DeferredPlatformServiceStatus Pending(string errorCode = "") =>
        new(State.Pending, Support.Supported, BackendCode, errorCode, true);

    /// <summary>
    /// Keeps Supported, whereas Failed reports Degraded, so the two differ in support level as well
    /// as in state.
    /// </summary>
    public static DeferredPlatformServiceStatus Blocked(string errorCode, bool retryable) =>
        new(State.Blocked, Support.Supported, BackendCode, errorCode, retryable);

    public static DeferredPlatformServiceStatus Failed(string errorCode, bool retryable) =>
        new(State.Failed, Support.Degraded, BackendCode, errorCode, retryable);
}

/// <summary>Reason codes that the bridge and the services give, each written once.</summary>
internal static class UnionSdkCodes
{
    /// <summary>
    /// The purchase service gives this as retryable, since a later Initialize event can lift it.
    /// </summary>
    public const string NotInitialized = "unionSdkNotInitialized";
    public const string LoginCancelled = "unionSdkLoginCancelled";
    public const string PayPayloadMissing = "unionSdkPayPayloadMissing";
    public const string UserInfoPayloadMissing = "unionSdkUserInfoPayloadMissing";
    public const string PolicyVersionMissing = "privacyPolicyVersionMissing";
    public const string EntryTokenInvalid = "privacyConsentEntryTokenInvalid";
    public const string SessionExchangeUnavailable = "platformSessionExchangeUnavailable";
}
