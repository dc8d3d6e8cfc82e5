/*
 * Checks how the purchase service turns the SDK's OnPay answers into results and when it refuses
 * to start a payment. Each test uses an initialised rig, starts a purchase, and sends the answer
 * whose content is the receipt or a failure detail.
 */
using Quillmere.AOT.Platform;

namespace Quillmere.Launcher.Tests.Platform.UnionSdk;

public sealed class PurchaseServiceTests
{
    private static readonly PurchaseFlowRequest Request = new("intent", "ink", "android", "order");

    /// <summary>
    /// The receipt is passed on exactly as it came. transactionId is preferred and orderId steps in
    /// when it is blank, so " " with "o" gives "o". A receipt with a leading space or broken JSON
    /// names no transaction, yet the purchase still succeeds.
    /// </summary>
    [Theory]
    [InlineData("""{"transactionId":"t","orderId":"o"}""", "t")]
    [InlineData("""{"transactionId":" ","orderId":"o"}""", "o")]
    [InlineData(""" {"transactionId":"t"}""", "")]
    [InlineData("{broken", "")]
    public void Any_receipt_is_a_success_and_may_name_its_transaction(string receipt, string transactionId)
    {
        using var rig = SdkRig.Initialized();

        var purchase = rig.Purchases.PurchaseAsync(Request, default);
        rig.Answer("OnPay", "success", receipt);

        Assert.Equal(new(true, "intent", "android", transactionId, "ink", receipt, "order", "", false), rig.Test.Await(purchase));
    }

    /// <summary>
    /// A success with a blank receipt is treated as a failure. A failed answer whose content is "1"
    /// means cancelled and is not retryable.
    /// </summary>
    [Theory]
    [InlineData("success", " ", "unionSdkPayFailed", true)]
    [InlineData("failed", "declined", "unionSdkPayFailed", true)]
    [InlineData("failed", "1", "unionSdkPayCancelled", false)]
    public void Without_a_receipt_nothing_was_bought(string msg, string content, string code, bool retryable)
    {
        using var rig = SdkRig.Initialized();

        var purchase = rig.Purchases.PurchaseAsync(Request, default);
        rig.Answer("OnPay", msg, content);

        Assert.Equal(PurchaseFlowResult.Failed("intent", "ink", "android", code, retryable), rig.Test.Await(purchase));
    }

    [Fact]
    public void One_payment_runs_at_a_time_even_when_abandoned_and_only_while_the_SDK_is_initialised()
    {
        using var rig = SdkRig.Initialized();
        string Refusal(PurchaseFlowRequest request) => rig.Test.Await(rig.Purchases.PurchaseAsync(request, default)).ErrorCode;

        // A token that is already cancelled ends only the caller's wait. The payment still goes to
        // the host and blocks the next one until OnPay arrives.
        Assert.True(rig.Purchases.PurchaseAsync(Request, new CancellationToken(canceled: true)).IsCanceled);
        Assert.Equal("unionSdkPurchaseAlreadyPending", Refusal(Request));
        rig.Answer("OnPay", "success", "receipt");
        Assert.Equal("unionSdkPayPayloadMissing", Refusal(Request with { Payload = " " }));

        // A later failed OnInit takes the service out of use again. None of the refusals reached
        // the host, so a single DoPay is recorded.
        rig.Answer("OnInit", "failed");
        Assert.Equal(("unionSdkInitFailed", "unionSdkNotInitialized"), (rig.Purchases.Status.ErrorCode, Refusal(Request)));
        Assert.Equal(["DoPay(order)"], rig.Calls);
    }
}
