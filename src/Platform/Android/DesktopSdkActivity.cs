using System.Security.Cryptography;
using Platform.Engine;
using static Platform.Android.JavaParameter;

namespace Platform.Android;

/// <summary>
/// The desktop's com.kestrane.nativetoolkit.MainActivity and the SDK object its getSDkObj() hands
/// out (none when the scenario says "sdkObject": false). Sign-in, payment, product details and
/// store calls answer through "SDKMgr" with the scenario's messages or the built-in ones (the
/// Huawei store's purchases in the store ledger, apart from Google Play's); the others are
/// journaled only. Its methods may run on the UI thread, so they touch nothing but the
/// scenario, the store ledger and the message queue, each of which takes its own lock.
/// </summary>
internal static class DesktopSdkActivity
{
    static readonly string s_sessionToken = "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    public static JavaClassDefinition Define()
    {
        var activity = new JavaClassDefinition(JavaClassNames.MainActivity);
        var sdkObject = new JavaInstance(activity);
        return activity
            .Static("getSDkObj", JavaType.Object, _ => AndroidScenario.SdkObjectPresent ? sdkObject : null)
            .Method("runOnUiThread", JavaType.Void, static c => RunOnUiThread(c.Runnable(0)), Runnable("runnable"))
            .Method("Init", JavaType.Int, static _ => Answered("Init", 0), Text("jsonData"))
            .Method("Login", JavaType.Void, static _ => SignIn("Login"), Text("jsonData"))
            .Method("Logout", JavaType.Void, static _ => SignOut("Logout"), Text("jsonData"))
            .Method("Pay", JavaType.Void, static _ => PayCancelled("Pay"), Text("jsonData"))
            .Method("vivoPurchases", JavaType.Void, static _ => PayCancelled("vivoPurchases"), Text("info"))
            .Method("SubmitExtendData", JavaType.Void, static _ => Answered("SubmitExtendData", null), Text("jsonData"))
            .Method("CreateFloatButton", JavaType.Void, static _ => Answered("CreateFloatButton", null), Text("jsonData"))
            .Method("DestoryFloatButton", JavaType.Void, static _ => Answered("DestoryFloatButton", null), Text("jsonData"))
            .Method("ExitGame", JavaType.Void, static _ => Answered("ExitGame", null), Text("jsonData"))
            .Method("SetDeviceModel", JavaType.Void, static _ => null, Text("deviceModel"))
            .Method("getProductDetail", JavaType.Void, static c => ProductDetails(c.TextOrEmpty(0)), Text("productNos"))
            .Method("initIAP", JavaType.Void, static c => DesktopStore.ProductList("initIAP", c.TextOrEmpty(0)), Text("allProductIDJson"), Text("googlePublicKey"))
            .Method("initiatePurchaseFlow", JavaType.Void, static c => DesktopPurchases.Purchase("initiatePurchaseFlow", DesktopPurchases.HuaweiStore, c.Text(0)), Text("info"))
            .Method("consumeProduct", JavaType.Void, static c => DesktopPurchases.Consume("consumeProduct", DesktopPurchases.HuaweiStore, c.Text(0)), Text("jsonStr"))
            .Method("queryPurchases", JavaType.Void, static _ => DesktopPurchases.List("queryPurchases", DesktopPurchases.HuaweiStore))
            .Method("refreshLocalPurchases", JavaType.Void, static _ => DesktopPurchases.List("refreshLocalPurchases", DesktopPurchases.HuaweiStore))
            .Method("googleLogin", JavaType.Void, static _ => SignIn("googleLogin"))
            .Method("googleLogout", JavaType.Void, static _ => SignOut("googleLogout"));
    }

    /// <summary>"OnSdkLogin" with the desktop player: this machine's id and a token made for this run.</summary>
    public static object? SignIn(string call)
    {
        AndroidScenario.Answer(call, AndroidMessage.Notify(AndroidScenario.Json(
            ("Method", "OnSdkLogin"), ("action", call), ("stateCode", "0"), ("userId", DesktopDevice.DeviceId()), ("token", s_sessionToken))));
        return null;
    }

    public static object? SignOut(string call)
    {
        AndroidScenario.Answer(call, AndroidMessage.Notify(AndroidScenario.Json(("Method", "OnSdkLogin"), ("action", call), ("stateCode", "0"))));
        return null;
    }

    static object? PayCancelled(string call)
    {
        AndroidScenario.Answer(call, AndroidMessage.Notify(AndroidScenario.Json(
            ("Method", "Pay"), ("stateCode", "1"), ("result", "User Purchase Cancel."))));
        return null;
    }

    static object? ProductDetails(string productNos)
    {
        AndroidScenario.Answer("getProductDetail", AndroidMessage.Notify(AndroidScenario.Json(
            ("Method", "getProductDetails"), ("stateCode", "0"), ("dataList", DesktopStore.KnownProducts(productNos)))));
        return null;
    }

    /// <summary>A call with nothing to answer but what the scenario gives; answers the value a phone returns at once.</summary>
    static object? Answered(string call, object? result)
    {
        AndroidScenario.Answer(call);
        return result;
    }

    static object? RunOnUiThread(AndroidJavaRunnable? runnable)
    {
        if (runnable is null)
        {
            throw new ArgumentNullException(nameof(runnable), "runOnUiThread needs a runnable.");
        }
        AndroidUiThread.Post(runnable);
        return null;
    }
}
