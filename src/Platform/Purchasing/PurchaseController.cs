using Platform.Engine;
using Platform.Services;

namespace Platform.Purchasing;

/// <summary>
/// The running purchase service as the app holds it: the products the store sells, purchases to
/// start and pending ones to confirm. Main thread only; a purchase's outcome reaches the listener
/// between frames.
/// </summary>
public sealed class PurchaseController
{
    readonly IPurchaseListener _listener;
    readonly List<Product> _products;

    internal PurchaseController(IPurchaseListener listener, List<Product> products)
    {
        _listener = listener;
        _products = products;
    }

    public IReadOnlyList<Product> Products => _products;

    /// <summary>The product of that store id, or null when the store does not sell it.</summary>
    public Product? WithId(string productId)
    {
        foreach (var p in _products)
        {
            if (p.Id == productId)
            {
                return p;
            }
        }
        return null;
    }

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        InitiatePurchase(product.Id);
    }

    /// <summary>Opens the store's purchase dialogue; its outcome reaches the listener between frames.</summary>
    public void InitiatePurchase(string productId) => PurchaseService.Enqueue(() => Purchase(productId));

    /// <summary>Consumes the product's pending purchase, so the product can be bought again; nothing when it has none.</summary>
    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Receipt is not { } receipt)
        {
            return;
        }
        try
        {
            StoreLedger.Consume(PurchaseService.LedgerStore, receipt, out _);
        }
        catch (StoreLedgerException e)
        {
            // The purchase stays open and comes again at the next start.
            EngineLog.Warning(e.Message);
        }
    }

    /// <summary>Hands a completed or still open purchase to the listener, and consumes it when the listener is done with it.</summary>
    internal void Deliver(Product product, string receipt)
    {
        product.Receipt = receipt;
        if (_listener.ProcessPurchase(product) == PurchaseProcessing.Complete)
        {
            ConfirmPendingPurchase(product);
        }
    }

    void Purchase(string productId)
    {
        var product = WithId(productId);
        if (product is null)
        {
            _listener.OnPurchaseFailed(null, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        var result = DesktopCheckout.Buy(PurchaseService.LedgerStore, productId);
        if (result.Purchase is { } purchase)
        {
            Deliver(product, purchase.Id);
        }
        else
        {
            _listener.OnPurchaseFailed(product, result.Failure);
        }
    }
}
