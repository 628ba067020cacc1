using System.Text.Json;
using Host.App;
using Platform.Engine;
using Platform.Purchasing;

namespace Host.Bridges;

/// <summary>
/// The store listener over the engine's purchase service: it starts the service for the scripts'
/// products and turns its answers into the native events "ProductList" and "IAP", handed to the
/// native-event module. A completed purchase stays pending with the store until
/// <see cref="ConfirmPendingPurchase"/>, so a purchase the game has not credited yet comes again
/// after a restart. The app never creates one and the scripts cannot reach it. Main thread (the
/// service answers between frames).
/// </summary>
public sealed class MyIAPManager : IPurchaseListener
{
    PurchaseController? m_StoreController;

    /// <summary>Whether the service has started and handed over its controller.</summary>
    public bool IsInitialized => m_StoreController is not null;

    /// <summary>Registers each id of the JSON list as a consumable and starts the service with this listener.</summary>
    public void IAPInit(string allProductJson)
    {
        var setup = new PurchaseSetup();
        using (var doc = JsonDocument.Parse(allProductJson))
        {
            foreach (var id in doc.RootElement.EnumerateArray())
            {
                setup.AddConsumable(id.GetString()!);
            }
        }
        PurchaseService.Initialize(this, setup);
    }

    /// <summary>Starts the purchase of the product with that store id.</summary>
    public void PurchaseClicked(string productID)
    {
        if (m_StoreController is null)
        {
            EngineLog.Warning("[PurchaseClicked] the store has not started; " + productID + " is not bought.");
            return;
        }
        m_StoreController.InitiatePurchase(productID);
    }

    /// <summary>Confirms the pending purchase of the product, which the game has credited; nothing when no product has that id.</summary>
    public void ConfirmPendingPurchase(string productID)
    {
        if (m_StoreController?.WithId(productID) is { } product)
        {
            m_StoreController.ConfirmPendingPurchase(product);
        }
    }

    void IPurchaseListener.OnInitialized(PurchaseController controller)
    {
        m_StoreController = controller;
        string json;
        try
        {
            var list = new ProductListData { Method = null, stateCode = "0" };
            foreach (var p in controller.Products)
            {
                list.dataList.Add(new ProductData { id = p.Id, price = p.Price, priceCurrencyCode = p.PriceCurrencyCode, priceValue = p.PriceValue });
            }
            json = list.ToJson();
        }
        catch (Exception e)
        {
            EngineLog.Warning("[ProductListReceived] " + e.Message);
            return;
        }
        Notify(NativeEventConst.PRODUCT_LIST, json);
    }

    void IPurchaseListener.OnInitializeFailed(PurchaseSetupFailure reason) =>
        Notify(NativeEventConst.PRODUCT_LIST, FunnelJson.Write(
        [
            new KeyValuePair<string, object?>("stateCode", "-1"),
            new KeyValuePair<string, object?>("result", reason.ToString()),
        ]));

    PurchaseProcessing IPurchaseListener.ProcessPurchase(Product product)
    {
        Notify(NativeEventConst.IAP, FunnelJson.Write(
        [
            new KeyValuePair<string, object?>("stateCode", "0"),
            new KeyValuePair<string, object?>("purchase", product.Receipt),
            new KeyValuePair<string, object?>("productId", product.Id),
        ]));
        return PurchaseProcessing.Pending;
    }

    void IPurchaseListener.OnPurchaseFailed(Product? product, PurchaseFailureReason reason)
    {
        var cancelled = reason == PurchaseFailureReason.UserCancelled;
        Notify(NativeEventConst.IAP, FunnelJson.Write(
        [
            new KeyValuePair<string, object?>("stateCode", cancelled ? "1" : "-1"),
            new KeyValuePair<string, object?>("result", cancelled ? "User Purchase Cancel." : reason.ToString()),
        ]));
    }

    static void Notify(string eventId, string json) =>
        VidorIrazud.Instance?.FindModule<NativeModule>(NativeModule.ModuleName)?.NotifyHandle(eventId, json);
}
