/*
 * Sends a payment payload to the SDK bridge and turns the later Pay event into one result for the
 * caller. PurchaseAsync checks status and input, fills the single pending slot and calls the
 * bridge; a refusal there and a Pay event both end in CompletePending, which empties the slot.
 * Initialize events set the status that PurchaseAsync checks, so one must report success before a
 * payment can start. Slot and status share one lock.
 */
using Quillmere.AOT.Platform;
using Quillmere.Framework.Serialization;
using static Quillmere.Platform.UnionSdk.UnionSdkTaskUtility;

namespace Quillmere.Platform.UnionSdk;

/// <summary>
/// Runs one payment at a time through the SDK, once the login service has initialised it. The order and the checking of its receipt are the
/// caller's business. Safe on any thread.
/// </summary>
public sealed class UnionSdkPurchaseService : IPurchaseService
{
    public const string BackendCode = UnionSdkStatus.BackendCode;

    private readonly Lock sync = new();
    private readonly IUnionSdkNativeBridge bridge;
    private PendingPurchase? pending;
    private DeferredPlatformServiceStatus status = UnionSdkStatus.NotInitialized;

    public UnionSdkPurchaseService(IUnionSdkNativeBridge bridge, IUnionSdkEventSource eventSource)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(eventSource);
        this.bridge = bridge;
        eventSource.EventReceived += OnEventReceived;
    }

    public DeferredPlatformServiceStatus Status
    {
        get
        {
            lock (sync)
                return status;
        }
    }

    /// <summary>The token ends only this caller's wait: the payment goes on, and no other starts before its answer.</summary>
    public Task<PurchaseFlowResult> PurchaseAsync(PurchaseFlowRequest request, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            if (status.State != DeferredPlatformServiceState.Ready)
                return Task.FromResult(Failed(request, UnionSdkCodes.NotInitialized, retryable: true));
            if (pending is not null)
                return Task.FromResult(Failed(request, "unionSdkPurchaseAlreadyPending", retryable: true));
            // A blank payload is not retryable, as the same request would fail again; the two
            // checks above depend on a state that can pass.
            if (string.IsNullOrWhiteSpace(request.Payload))
                return Task.FromResult(Failed(request, UnionSdkCodes.PayPayloadMissing, retryable: false));

            // The slot is filled before Pay so that a refusal, or an answer raised during the
            // call, finds it. The local keeps the task reachable after CompletePending has emptied
            // the slot.
            var purchase = pending = new PendingPurchase(request, NewCompletion<PurchaseFlowResult>());
            if (bridge.Pay(request.Payload) is { Accepted: false } refusal)
                CompletePending(refused => Failed(refused, refusal.ErrorCode, refusal.Retryable));
            return purchase.Completion.Task.WithCancellation(cancellationToken);
        }
    }

    /// <summary>
    /// Success without a receipt falls through to the last arm: Succeeded with Data " " gives a
    /// retryable failure, not a paid result.
    /// </summary>
    private static PurchaseFlowResult ResultOf(PurchaseFlowRequest request, UnionSdkEventPayload payload) => payload.Status switch
    {
        UnionSdkEventStatus.Succeeded when !string.IsNullOrWhiteSpace(payload.Data) => Paid(request, receipt: payload.Data),
        UnionSdkEventStatus.Cancelled => Failed(request, "unionSdkPayCancelled", retryable: false),
        _ => Failed(request, payload.WithCodeSuffix("unionSdkPayFailed"), retryable: true),
    };

    private static PurchaseFlowResult Paid(PurchaseFlowRequest request, string receipt) => new(
        Succeeded: true, request.BillingIntentId, request.Platform, TryReadTransactionId(receipt), request.ProductId, receipt,
        request.Payload, ErrorCode: "", Retryable: false);

    private static PurchaseFlowResult Failed(PurchaseFlowRequest request, string errorCode, bool retryable) =>
        PurchaseFlowResult.Failed(request.BillingIntentId, request.ProductId, request.Platform, errorCode, retryable);

    /// <summary>
    /// The id is optional: Paid reports success even when this gives "". A receipt whose first
    /// character is not '{' is not parsed. With transactionId "" and orderId "A7" the result is
    /// "A7".
    /// </summary>
    private static string TryReadTransactionId(string receipt)
    {
        if (!receipt.StartsWith('{') || FieldSerializer.TryRead<PurchaseResultDto>(receipt) is not { } ids)
            return "";
        return string.IsNullOrWhiteSpace(ids.transactionId) ? ids.orderId ?? "" : ids.transactionId;
    }

    private void OnEventReceived(UnionSdkEventPayload payload)
    {
        if (payload.Kind == UnionSdkEventKind.Initialize)
            HandleInitialization(payload.Status == UnionSdkEventStatus.Succeeded);
        else if (payload.Kind == UnionSdkEventKind.Pay)
            HandlePayment(payload);
    }

    private void HandleInitialization(bool succeeded)
    {
        // A later event replaces the earlier status, so a failure after Ready stops new payments;
        // a pending one is left alone.
        lock (sync)
            status = succeeded ? UnionSdkStatus.Ready : UnionSdkStatus.Failed("unionSdkInitFailed", retryable: true);
    }

    private void HandlePayment(UnionSdkEventPayload payload) => CompletePending(request => ResultOf(request, payload));

    /// <summary>Whoever takes the pending purchase from its slot answers it, so it is answered once.</summary>
    private void CompletePending(Func<PurchaseFlowRequest, PurchaseFlowResult> resultFor)
    {
        PendingPurchase? purchase;
        lock (sync)
            purchase = Take(ref pending);
        // Null when another answer has already emptied the slot or nothing was asked; the event is
        // then dropped.
        purchase?.Completion.SetResult(resultFor(purchase.Request));
    }

    private sealed record PendingPurchase(PurchaseFlowRequest Request, TaskCompletionSource<PurchaseFlowResult> Completion);

    /// <summary>
    /// The field names are the keys looked for in the receipt's JSON, so renaming one loses its
    /// value.
    /// </summary>
    private sealed class PurchaseResultDto
    {
        public string? transactionId = null;
        public string? orderId = null;
    }
}
