/*
 * Answers whether a purpose may run under a given policy version, and asks the player for consent
 * through the bridge. RequestConsentAsync opens the dialog by way of AskOrJoin; the answer comes
 * back as a Privacy event, which OnEventReceived turns into a result and Complete hands to whoever
 * waits. The granted version, the pending completion and its request are shared under one lock.
 * CheckPurpose only reads the grant and never opens a dialog.
 */
using Quillmere.AOT.Platform;
using static Quillmere.Platform.UnionSdk.UnionSdkTaskUtility;

namespace Quillmere.Platform.UnionSdk;

/// <summary>
/// The privacy gate, and the request for consent through the SDK's own dialog. One grant covers every supported purpose, for one version
/// of the policy and until the process ends. Safe on any thread.
/// </summary>
public sealed class UnionSdkPrivacyService : IPrivacyGateService, IPrivacyConsentService, IAnalyticsConsentState
{
    private readonly Lock sync = new();
    private readonly IUnionSdkNativeBridge bridge;
    private readonly IPlatformDiagnosticsService? diagnostics;
    private TaskCompletionSource<PrivacyConsentResult>? pendingConsent;
    /// <summary>
    /// Has meaning only while pendingConsent is set; the two are filled and emptied together under
    /// the lock.
    /// </summary>
    private PrivacyConsentRequest pendingRequest;
    /// <summary>
    /// Null until a grant arrives, and again once consent to a different version is asked for.
    /// </summary>
    private string? grantedPolicyVersion;

    public UnionSdkPrivacyService(IUnionSdkNativeBridge bridge, IUnionSdkEventSource eventSource, IPlatformDiagnosticsService? diagnostics)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(eventSource);
        this.bridge = bridge;
        this.diagnostics = diagnostics;
        eventSource.EventReceived += OnEventReceived;
    }

    /// <summary>
    /// True for a grant of whichever version; CheckPurpose is the one that compares versions.
    /// </summary>
    public bool IsGranted => GrantedPolicyVersion is not null;

    private string? GrantedPolicyVersion
    {
        get
        {
            lock (sync)
                return grantedPolicyVersion;
        }
    }

    public PrivacyGateResult CheckPurpose(PrivacyPurpose purpose, PrivacyGateContext context)
    {
        if (ReasonToBlock(purpose, context.PolicyVersion) is { } reason)
            return CreateGateResult(purpose, PrivacyGateDecision.Blocked, reason);

        // The version cannot be blank here, so a missing grant (null) never matches it. With "3"
        // granted, a check for "4" gives RequiresConsent.
        return GrantedPolicyVersion == context.PolicyVersion
            ? CreateGateResult(purpose, PrivacyGateDecision.Allowed, "")
            : CreateGateResult(purpose, PrivacyGateDecision.RequiresConsent, "privacyConsentRequired");
    }

    public Task<PrivacyConsentResult> RequestConsentAsync(PrivacyConsentRequest request, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled<PrivacyConsentResult>(cancellationToken);
        if (ReasonToBlock(request) is { } reason)
            return Task.FromResult(Result(request, PrivacyConsentStatus.Blocked, reason));

        lock (sync)
        {
            if (grantedPolicyVersion == request.PolicyVersion)
                return Task.FromResult(Result(request, PrivacyConsentStatus.Granted));

            // A newer policy voids the consent to the older one, whatever the player answers now.
            grantedPolicyVersion = null;
            // The lock stays held while the bridge is called, so two callers cannot both find the
            // slot empty. Cancellation ends this wait but leaves the slot filled until the SDK
            // answers.
            return AskOrJoin(request).WithCancellation(cancellationToken);
        }
    }

    internal static bool IsValid(PrivacyConsentEntryToken token) =>
        !string.IsNullOrWhiteSpace(token.TokenId)
        && token is { IssuedPhase: PrivacyConsentPhase.PrivacyConsentUiReady, IssuedAtUnixMs: > 0 };

    private static string? ReasonToBlock(PrivacyConsentRequest request) =>
        ReasonToBlock(request.Purpose, request.PolicyVersion) ?? (IsValid(request.EntryToken) ? null : UnionSdkCodes.EntryTokenInvalid);

    private static string? ReasonToBlock(PrivacyPurpose purpose, string policyVersion) =>
        purpose is not (PrivacyPurpose.LoginCompletion or PrivacyPurpose.Analytics) ? "unionSdkPrivacyPurposeUnsupported"
        : string.IsNullOrWhiteSpace(policyVersion) ? UnionSdkCodes.PolicyVersionMissing
        : null;

    private static PrivacyConsentResult Result(
        PrivacyConsentRequest request, PrivacyConsentStatus status, string errorCode = "", bool retryable = false) =>
        new(status, request.Purpose, request.PolicyVersion, request.NotificationCapability, errorCode, retryable, PlatformTime.UnixNowMs());

    private PrivacyGateResult CreateGateResult(PrivacyPurpose purpose, PrivacyGateDecision decision, string errorCode)
    {
        var now = PlatformTime.UnixNowMs();
        // RequiresConsent leaves a marker too, not only Blocked.
        if (decision != PrivacyGateDecision.Allowed)
            diagnostics?.RecordMarker(new StartupMarker(StartupMarkerCode.PrivacyGateBlocked, now, "", purpose.ToString(), errorCode));

        var needsConsent = decision == PrivacyGateDecision.RequiresConsent;
        return new PrivacyGateResult(decision, errorCode, Retryable: needsConsent, RequiresConsentFlow: needsConsent, now);
    }

    private Task<PrivacyConsentResult> AskOrJoin(PrivacyConsentRequest request)
    {
        if (pendingConsent is not null)
        {
            // A repeat of the same purpose and version shares the open dialog's answer, which
            // carries the first request's NotificationCapability. Another purpose or version fails
            // at once and may be retried.
            return (pendingRequest.Purpose, pendingRequest.PolicyVersion) == (request.Purpose, request.PolicyVersion)
                ? pendingConsent.Task
                : Task.FromResult(Result(request, PrivacyConsentStatus.Failed, "privacyConsentRequestAlreadyPending", retryable: true));
        }

        // The slot is filled before the bridge call, so an answer given during that call finds it.
        // The local is needed because a refusal goes through Complete, which empties the field;
        // the lock can be entered again by the thread that holds it.
        pendingRequest = request;
        var consent = pendingConsent = NewCompletion<PrivacyConsentResult>();
        if (bridge.RequestPrivacyConsent(request.PolicyVersion) is { Accepted: false } refusal)
            Complete(Result(request, PrivacyConsentStatus.Failed, refusal.ErrorCode, refusal.Retryable));
        return consent.Task;
    }

    private void OnEventReceived(UnionSdkEventPayload payload)
    {
        PrivacyConsentRequest request;
        lock (sync)
        {
            // A privacy event that comes when nothing is pending is dropped and grants nothing.
            if (payload.Kind != UnionSdkEventKind.Privacy || pendingConsent is null)
                return;
            request = pendingRequest;
        }

        // A cancelled dialog counts as a denial and is not marked retryable; a status with no arm
        // of its own becomes a retryable failure.
        Complete(payload.Status switch
        {
            UnionSdkEventStatus.Succeeded => Result(request, PrivacyConsentStatus.Granted),
            UnionSdkEventStatus.Cancelled => Result(request, PrivacyConsentStatus.Denied, "unionSdkPrivacyConsentDenied"),
            _ => Result(request, PrivacyConsentStatus.Failed, payload.WithCodeSuffix("unionSdkPrivacyConsentFailed"), retryable: true),
        });
    }

    private void Complete(PrivacyConsentResult result)
    {
        TaskCompletionSource<PrivacyConsentResult>? consent;
        lock (sync)
        {
            // The grant is stored before the waiters are released, so code that resumes on Granted
            // does not run ahead of it.
            if (result.Status == PrivacyConsentStatus.Granted)
                grantedPolicyVersion = result.PolicyVersion;
            consent = Take(ref pendingConsent);
            pendingRequest = default;
        }

        consent?.SetResult(result);
    }
}
