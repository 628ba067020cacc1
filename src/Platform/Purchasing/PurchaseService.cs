using System.Collections.Concurrent;
using Platform.Android;
using Platform.Engine;
using Platform.Services;

namespace Platform.Purchasing;

/// <summary>
/// The engine's in-app purchase service, as the desktop has it: it sells the registered consumables
/// that the Android layer's scenario lists ("products", docs/android-layer.md), ends each purchase
/// dialogue as the scenario says, and keeps every sale in the store ledger under the store
/// "purchasing". Like a phone's, it answers later: the start and every purchase are queued and
/// reach the listener on the main thread when <see cref="Deliver"/> runs between frames. Purchases
/// left open by an earlier run are delivered again right after the start.
/// </summary>
public static class PurchaseService
{
    /// <summary>The service's store in the ledger.</summary>
    public const string LedgerStore = "purchasing";

    static readonly ConcurrentQueue<Action> s_queue = new();

    /// <summary>Starts and purchases not yet delivered.</summary>
    public static int Pending => s_queue.Count;

    /// <summary>Starts the service for the products; the listener hears how it went between frames.</summary>
    public static void Initialize(IPurchaseListener listener, PurchaseSetup setup)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(setup);
        var ids = setup.ProductIds.ToArray();
        s_queue.Enqueue(() => Start(listener, ids));
    }

    /// <summary>Runs what was queued so far, on the main thread; work queued meanwhile waits for the next call.</summary>
    public static void Deliver()
    {
        int count = s_queue.Count;
        for (int i = 0; i < count && s_queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Forgets what was queued (tests).</summary>
    public static void Clear() => s_queue.Clear();

    internal static void Enqueue(Action action) => s_queue.Enqueue(action);

    static void Start(IPurchaseListener listener, string[] ids)
    {
        List<StorePurchase> open;
        try
        {
            open = StoreLedger.Open(LedgerStore);
        }
        catch (StoreLedgerException e)
        {
            EngineLog.Warning(e.Message);
            listener.OnInitializeFailed(PurchaseSetupFailure.StoreUnavailable);
            return;
        }
        var products = new List<Product>();
        foreach (var id in ids)
        {
            if (AndroidScenario.TryGetProduct(id, out var p))
            {
                products.Add(new Product(p.Id, p.Price, p.PriceCurrencyCode, p.PriceValue));
            }
        }
        if (products.Count == 0)
        {
            listener.OnInitializeFailed(PurchaseSetupFailure.NoProductsAvailable);
            return;
        }
        var controller = new PurchaseController(listener, products);
        listener.OnInitialized(controller);
        foreach (var purchase in open)
        {
            if (controller.WithId(purchase.ProductId) is { } product)
            {
                controller.Deliver(product, purchase.Id);
            }
        }
    }
}
