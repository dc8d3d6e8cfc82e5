using System.Text.Json.Nodes;
using Quillmere.Framework.Serialization;

namespace Quillmere.Desktop.Host;

/// <summary>The members of an order that the payment sheet shows and the receipt repeats.</summary>
internal sealed class SandboxOrder
{
    public string? orderId = null;
    public string? productId = null;
    public string? productName = null;
    public string? amount = null;

    public string Product => string.IsNullOrWhiteSpace(productName) ? productId ?? "" : productName;

    /// <summary>Null unless it is a JSON object that tells the player what they would buy, and for how much.</summary>
    public static SandboxOrder? Read(string json)
    {
        var order = FieldSerializer.TryRead<SandboxOrder>(json);
        return string.IsNullOrWhiteSpace(order?.Product) || string.IsNullOrWhiteSpace(order.amount) ? null : order;
    }

    public string NewReceipt() => new JsonObject
    {
        ["transactionId"] = $"sandbox-{Guid.NewGuid():N}",
        ["orderId"] = orderId,
        ["productId"] = productId,
        ["amount"] = amount,
    }.ToJsonString();
}
