using System.Text.Json.Nodes;
using Quillmere.AOT.Backend;
using Quillmere.AOT.Platform;

namespace Quillmere.HotUpdate.Online;

/// <summary>
/// A purchase through the publisher's SDK. A real game has its backend create the order and verify the receipt, and grants nothing on
/// the client's word. Neither the order nor the receipt belongs in a log.
/// </summary>
internal static class InkShop
{
    private const string ProductId = "ink.bottle";
    private const string CancelledCode = "unionSdkPayCancelled";

    /// <summary>False when the player cancelled.</summary>
    public static async Task<bool> BuyAsync(GameSession game)
    {
        var orderId = Guid.NewGuid().ToString("N");
        var platform = game.Services.Get<BackendRuntimeConfig>().Platform;
        var request = new PurchaseFlowRequest(orderId, ProductId, platform, Order(game, orderId));

        return await game.Services.Get<IPurchaseService>().PurchaseAsync(request, game.Ended) switch
        {
            { Succeeded: true } => true,
            { ErrorCode: CancelledCode } => false,
            var failed => throw new InvalidOperationException($"The purchase failed: {failed.ErrorCode}"),
        };
    }

    private static string Order(GameSession game, string orderId) => new JsonObject
    {
        ["amount"] = "6.00",
        ["orderId"] = orderId,
        ["userId"] = game.Player.AccountId,
        ["productName"] = "A bottle of ink",
        ["productId"] = ProductId,
        ["userName"] = game.Player.DisplayName,
    }.ToJsonString();
}
