namespace Platform.Purchasing;

/// <summary>
/// What the purchase service tells the app. Every call comes on the main thread, between frames.
/// </summary>
public interface IPurchaseListener
{
    /// <summary>The service is up; the controller sells the products the store knows.</summary>
    void OnInitialized(PurchaseController controller);

    void OnInitializeFailed(PurchaseSetupFailure reason);

    /// <summary>
    /// A purchase the store completed (or one still open from an earlier run): its receipt is on
    /// <paramref name="product"/>. Answer <see cref="PurchaseProcessing.Pending"/> to keep it open
    /// until <see cref="PurchaseController.ConfirmPendingPurchase"/>.
    /// </summary>
    PurchaseProcessing ProcessPurchase(Product product);

    /// <summary>A purchase that did not go through; <paramref name="product"/> is null when the store does not sell the id asked for.</summary>
    void OnPurchaseFailed(Product? product, PurchaseFailureReason reason);
}
