using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Platform.Purchasing;

/// <summary>
/// The desktop's one purchase dialogue, shared by the Android layer's stores and the engine's
/// purchase service: the product comes from the Android layer's scenario, which also says how the
/// dialogue ends, and a completed purchase exists only once the store ledger has it on the disk.
/// Any thread (the ledger takes its own lock).
/// </summary>
internal static class DesktopCheckout
{
    public static CheckoutResult Buy(string store, string? productId)
    {
        if (string.IsNullOrEmpty(productId) || !AndroidScenario.TryGetProduct(productId, out var product))
        {
            return Failed(PurchaseFailureReason.ProductUnavailable);
        }
        try
        {
            // A store refuses a consumable that is still owned before any dialogue opens.
            foreach (var open in StoreLedger.Open(store))
            {
                if (open.ProductId == product.Id)
                {
                    return Failed(PurchaseFailureReason.ExistingPurchasePending);
                }
            }
            switch (product.Purchase)
            {
                case ScenarioPurchase.Fail:
                    return Failed(PurchaseFailureReason.PaymentDeclined);
                case ScenarioPurchase.Complete:
                    var purchase = StoreLedger.Record(store, product.Id, product.Price, product.PriceCurrencyCode, product.PriceValue);
                    return purchase is null ? Failed(PurchaseFailureReason.ExistingPurchasePending) : new CheckoutResult(purchase, default);
                default:
                    return Failed(PurchaseFailureReason.UserCancelled);
            }
        }
        catch (StoreLedgerException e)
        {
            EngineLog.Warning(e.Message);
            return Failed(PurchaseFailureReason.StoreUnavailable);
        }
    }

    static CheckoutResult Failed(PurchaseFailureReason reason) => new(null, reason);
}
