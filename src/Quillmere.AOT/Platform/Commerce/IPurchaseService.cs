namespace Quillmere.AOT.Platform;

/// <summary>Buys a product through the host's payment flow. Payloads and receipts are passed on and never logged.</summary>
public interface IPurchaseService
{
    DeferredPlatformServiceStatus Status { get; }

    Task<PurchaseFlowResult> PurchaseAsync(PurchaseFlowRequest request, CancellationToken cancellationToken);
}

/// <summary>One purchase.</summary>
/// <param name="Payload">The game's purchase data, handed to the SDK unchanged.</param>
public readonly record struct PurchaseFlowRequest(string? BillingIntentId, string? ProductId, string? Platform, string? Payload)
{
    public string BillingIntentId { get => field ?? ""; init; } = BillingIntentId ?? "";
    public string ProductId { get => field ?? ""; init; } = ProductId ?? "";
    public string Platform { get => field ?? ""; init; } = Platform ?? "";
    public string Payload { get => field ?? ""; init; } = Payload ?? "";

    /// <summary>Leaves out the payment data.</summary>
    public override string ToString() => $"{nameof(PurchaseFlowRequest)} {{ ProductId = {ProductId}, Platform = {Platform} }}";
}

public readonly record struct PurchaseFlowResult(
    bool Succeeded,
    string? BillingIntentId,
    string? Platform,
    string? TransactionId,
    string? ProductId,
    string? Receipt,
    string? Payload,
    string? ErrorCode,
    bool Retryable)
{
    public string BillingIntentId { get => field ?? ""; init; } = BillingIntentId ?? "";
    public string Platform { get => field ?? ""; init; } = Platform ?? "";
    public string TransactionId { get => field ?? ""; init; } = TransactionId ?? "";
    public string ProductId { get => field ?? ""; init; } = ProductId ?? "";
    public string Receipt { get => field ?? ""; init; } = Receipt ?? "";
    public string Payload { get => field ?? ""; init; } = Payload ?? "";
    public string ErrorCode { get => field ?? ""; init; } = ErrorCode ?? "";
    public bool Retryable { get; init; } = Retryable;

    public static PurchaseFlowResult Failed(
        string? billingIntentId, string? productId, string? platform, string? errorCode, bool retryable) =>
        new(Succeeded: false, billingIntentId, platform, TransactionId: "", productId, Receipt: "", Payload: "", errorCode, retryable);

    /// <summary>Leaves out the payment data.</summary>
    public override string ToString() =>
        $"{nameof(PurchaseFlowResult)} {{ Succeeded = {Succeeded}, ProductId = {ProductId}, ErrorCode = {ErrorCode} }}";
}
