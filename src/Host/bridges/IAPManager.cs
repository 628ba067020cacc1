using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// The scripts' forwarder to the Google Play store helper of the Android layer (and to vivo's
/// payment through the SDK object), alone on the node "IAPManager", which survives scene loads.
/// Each call hands the scripts' texts on unread and returns nothing; the store's answers come back
/// later as the Android layer's messages to "SDKMgr". No platform test: the calls are meant for
/// Android, and the desktop layer answers them there. Main thread.
/// </summary>
[ScriptVisible]
public sealed class IAPManager : Behaviour
{
    public const string NodeName = "IAPManager";
    const string HelperClass = "com.google.pay.util.GoogleIAPUtils";

    static IAPManager? _instance;
    static NativeModule? _nativeModule;

    /// <summary>The native-event module, looked up anew at every read; the store calls do not need it.</summary>
    internal NativeModule? natvieModule => _nativeModule = VidorIrazud.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    /// <summary>The forwarder, on a new node "IAPManager" at first use or after that node was destroyed.</summary>
    public static IAPManager Instance()
    {
        if (EngineObject.IsNone(_instance))
        {
            var node = new Node(NodeName);
            node.MarkKeepAcrossLoads();
            _instance = node.AddComponent<IAPManager>();
        }
        return _instance!;
    }

    /// <summary>Starts the store for the products (a JSON text of ids) without a public key.</summary>
    public void IAPInit(string allProductIDJson) => IAPInit(allProductIDJson, string.Empty);

    /// <summary>Starts the store for the products with the store's public key; the key only checks signatures, which only a server can trust.</summary>
    public void IAPInit(string allProductIDJson, string googlePublicKey) =>
        AndroidLayer.CallStatic(HelperClass, "initIAP", allProductIDJson, googlePublicKey);

    public void IAPPay(string info) => AndroidLayer.CallStatic(HelperClass, "initiatePurchaseFlow", info);

    public void ConsumeProduct(string jsonStr) => AndroidLayer.CallStatic(HelperClass, "consumeProduct", jsonStr);

    public void QueryPurchases() => AndroidLayer.CallStatic(HelperClass, "queryPurchases");

    public void RefreshLocalPurchases() => AndroidLayer.CallStatic(HelperClass, "refreshLocalPurchases");

    /// <summary>vivo's payment, on the SDK object rather than the store helper.</summary>
    public void IAPVivoPay(string info) => SdkObjectCall.Call("IAPManager.IAPVivoPay", "vivoPurchases", info);

    /// <summary>Destruction: the next <see cref="Instance"/> makes a new node.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
