using Platform.Services;

namespace Platform.Purchasing;

/// <summary>How one desktop checkout ended: the purchase as the ledger keeps it, or why there is none.</summary>
internal readonly record struct CheckoutResult(StorePurchase? Purchase, PurchaseFailureReason Failure);
