using Platform.Android;
using static Platform.Android.JavaParameter;

namespace Host.Tests.Bridges;

/// <summary>
/// The Google Play store helper and MainActivity's SDK object (or none) in place of the desktop
/// ones while the test runs: every store and sign-in call is recorded as "class method(args)",
/// the class being "helper" or "sdk". The SDK object has no method "vivoPurchases" when asked.
/// </summary>
internal sealed class FakeStoreClasses : IDisposable
{
    readonly JavaClassDefinition? _previousHelper;
    readonly JavaClassDefinition? _previousActivity;

    public FakeStoreClasses(bool hasSdkObject = true, bool withoutVivo = false)
    {
        var helper = new JavaClassDefinition(JavaClassNames.GoogleIAPUtils)
            .Static("initIAP", JavaType.Void, c => Record("helper", c), Text("allProductIDJson"), Text("googlePublicKey"))
            .Static("initiatePurchaseFlow", JavaType.Void, c => Record("helper", c), Text("info"))
            .Static("consumeProduct", JavaType.Void, c => Record("helper", c), Text("jsonStr"))
            .Static("queryPurchases", JavaType.Void, c => Record("helper", c))
            .Static("refreshLocalPurchases", JavaType.Void, c => Record("helper", c));
        var activity = new JavaClassDefinition(JavaClassNames.MainActivity);
        var sdkObject = new JavaInstance(activity);
        activity.Static("getSDkObj", JavaType.Object, _ => hasSdkObject ? sdkObject : null)
            .Method("initIAP", JavaType.Void, c => Record("sdk", c), Text("allProductIDJson"), Text("googlePublicKey"))
            .Method("initiatePurchaseFlow", JavaType.Void, c => Record("sdk", c), Text("info"))
            .Method("consumeProduct", JavaType.Void, c => Record("sdk", c), Text("jsonStr"))
            .Method("queryPurchases", JavaType.Void, c => Record("sdk", c))
            .Method("refreshLocalPurchases", JavaType.Void, c => Record("sdk", c))
            .Method("googleLogin", JavaType.Void, c => Record("sdk", c))
            .Method("googleLogout", JavaType.Void, c => Record("sdk", c));
        if (!withoutVivo)
        {
            activity.Method("vivoPurchases", JavaType.Void, c => Record("sdk", c), Text("info"));
        }
        _previousHelper = AndroidLayer.Register(helper);
        _previousActivity = AndroidLayer.Register(activity);
    }

    public List<string> Calls { get; } = new();

    public void Dispose()
    {
        AndroidLayer.Register(_previousHelper!);
        AndroidLayer.Register(_previousActivity!);
    }

    object? Record(string owner, JavaCall call)
    {
        var args = new string[call.Count];
        for (int i = 0; i < call.Count; i++)
        {
            args[i] = call.Text(i) ?? "null";
        }
        Calls.Add($"{owner} {call.Method.Name}({string.Join(",", args)})");
        return null;
    }
}
