namespace Platform.Purchasing;

/// <summary>Why a purchase did not go through; the stores answer the name.</summary>
public enum PurchaseFailureReason
{
    /// <summary>The store cannot sell now (on the desktop: its ledger cannot be read or written).</summary>
    StoreUnavailable,

    /// <summary>The store does not sell the product asked for.</summary>
    ProductUnavailable,

    /// <summary>An earlier purchase of the product has not been consumed yet.</summary>
    ExistingPurchasePending,

    /// <summary>The player closed the purchase dialogue.</summary>
    UserCancelled,

    /// <summary>The payment was refused.</summary>
    PaymentDeclined,
}
