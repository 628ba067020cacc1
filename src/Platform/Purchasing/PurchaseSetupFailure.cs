namespace Platform.Purchasing;

/// <summary>Why the purchase service did not start.</summary>
public enum PurchaseSetupFailure
{
    /// <summary>The store cannot be reached (on the desktop: its ledger cannot be read).</summary>
    StoreUnavailable,

    /// <summary>The store sells none of the products asked for.</summary>
    NoProductsAvailable,
}
