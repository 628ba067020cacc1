using Host.App;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// The scripts' forwarder to the Huawei store, whose calls all go to the SDK object (fetched anew
/// for each call), alone on the node "HuaweiIAPManager", which survives scene loads. Like
/// <see cref="IAPManager"/> it hands the texts on unread and the answers come back to "SDKMgr".
/// Main thread.
/// </summary>
[ScriptVisible]
public sealed class HuaweiIAPManager : Behaviour
{
    public const string NodeName = "HuaweiIAPManager";

    static HuaweiIAPManager? _instance;
    static NativeModule? _nativeModule;

    /// <summary>The native-event module, looked up anew at every read; the store calls do not need it.</summary>
    internal NativeModule? natvieModule => _nativeModule = VidorIrazud.Instance?.FindModule<NativeModule>(NativeModule.ModuleName);

    /// <summary>The forwarder, on a new node "HuaweiIAPManager" at first use or after that node was destroyed.</summary>
    public static HuaweiIAPManager Instance()
    {
        if (EngineObject.IsNone(_instance))
        {
            var node = new Node(NodeName);
            node.MarkKeepAcrossLoads();
            _instance = node.AddComponent<HuaweiIAPManager>();
        }
        return _instance!;
    }

    public void IAPInit(string allProductIDJson) => IAPInit(allProductIDJson, string.Empty);

    public void IAPInit(string allProductIDJson, string googlePublicKey) =>
        SdkObjectCall.Call("HuaweiIAPManager.IAPInit", "initIAP", allProductIDJson, googlePublicKey);

    public void IAPPay(string info) => SdkObjectCall.Call("HuaweiIAPManager.IAPPay", "initiatePurchaseFlow", info);

    public void ConsumeProduct(string jsonStr) => SdkObjectCall.Call("HuaweiIAPManager.ConsumeProduct", "consumeProduct", jsonStr);

    public void QueryPurchases() => SdkObjectCall.Call("HuaweiIAPManager.QueryPurchases", "queryPurchases");

    public void RefreshLocalPurchases() => SdkObjectCall.Call("HuaweiIAPManager.RefreshLocalPurchases", "refreshLocalPurchases");

    /// <summary>Destruction: the next <see cref="Instance"/> makes a new node.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
