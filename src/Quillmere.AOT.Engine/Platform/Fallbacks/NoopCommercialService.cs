/*
 * Answers the calls of four commercial services at once with an unsupported status or a failure
 * that is not retryable, so callers can follow their normal failure path without an SDK. A single
 * fixed error code runs through the status and the results.
 */
using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>Stands behind login, ads, purchases or sharing in a build that has no SDK for them.</summary>
public sealed class NoopCommercialService(string? backendCode) : ILoginService, IAdService, IPurchaseService, IShareService
{
    private const string ErrorCode = "deferredSdkUnsupported";

    /// <summary>
    /// A blank backend code is shown as "noop"; any other is passed on unchanged.
    /// </summary>
    public DeferredPlatformServiceStatus Status { get; } = new(
        DeferredPlatformServiceState.Noop, PlatformCapabilitySupportState.Unsupported,
        string.IsNullOrWhiteSpace(backendCode) ? "noop" : backendCode, ErrorCode, Retryable: false);

    /// <summary>
    /// The accessors are empty because no session ever changes here, so subscribers are not kept
    /// alive.
    /// </summary>
    public event Action<LoginSessionEvent>? SessionChanged { add { } remove { } }

    public Task<DeferredPlatformServiceStatus> InitializeAsync(CancellationToken cancellationToken) => Answer(Status, cancellationToken);

    public Task<LoginFlowResult> LoginAsync(CancellationToken cancellationToken) =>
        Answer(LoginFlowResult.Failed(ErrorCode, retryable: false), cancellationToken);

    public Task<LoginFlowResult> LogoutAsync(CancellationToken cancellationToken) =>
        Answer(LoginFlowResult.Failed(ErrorCode, retryable: false), cancellationToken);

    /// <summary>
    /// Echoes the intent, product and platform, so the caller can match the failure to its request.
    /// </summary>
    public Task<PurchaseFlowResult> PurchaseAsync(PurchaseFlowRequest request, CancellationToken cancellationToken) =>
        Task.FromResult(
            PurchaseFlowResult.Failed(request.BillingIntentId, request.ProductId, request.Platform, ErrorCode, retryable: false));

    /// <summary>
    /// A token already cancelled yields a cancelled task, so awaiting it throws instead of
    /// returning the answer.
    /// </summary>
    private static Task<T> Answer<T>(T answer, CancellationToken cancellationToken) =>
        cancellationToken.IsCancellationRequested ? Task.FromCanceled<T>(cancellationToken) : Task.FromResult(answer);
}
