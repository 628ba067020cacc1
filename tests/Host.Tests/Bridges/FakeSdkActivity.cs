using System.Collections.Concurrent;
using Platform.Android;
using static Platform.Android.JavaParameter;

namespace Host.Tests.Bridges;

/// <summary>
/// A MainActivity in place of the desktop one while the test runs: its SDK object (or none)
/// records every call with its text and whether it ran on the UI thread; Init answers 7.
/// </summary>
internal sealed class FakeSdkActivity : IDisposable
{
    static readonly string[] s_voidMethods =
        ["Login", "Logout", "Pay", "SubmitExtendData", "CreateFloatButton", "DestoryFloatButton", "ExitGame", "getProductDetail", "SetDeviceModel"];

    readonly JavaClassDefinition? _previous;

    public FakeSdkActivity(bool hasSdkObject = true)
    {
        var activity = new JavaClassDefinition(JavaClassNames.MainActivity);
        var sdkObject = new JavaInstance(activity);
        activity.Static("getSDkObj", JavaType.Object, _ => hasSdkObject ? sdkObject : null)
            .Method("runOnUiThread", JavaType.Void, c =>
            {
                AndroidUiThread.Post(c.Runnable(0)!);
                return null;
            }, Runnable("runnable"))
            .Method("Init", JavaType.Int, c => Record("Init", c.Text(0), 7), Text("jsonData"));
        foreach (var method in s_voidMethods)
        {
            activity.Method(method, JavaType.Void, c => Record(method, c.Text(0), null), Text("jsonData"));
        }
        _previous = AndroidLayer.Register(activity);
    }

    public ConcurrentQueue<(string Method, string? Text, bool OnUiThread)> Calls { get; } = new();

    public void Dispose()
    {
        if (_previous is not null)
        {
            AndroidLayer.Register(_previous);
        }
    }

    object? Record(string method, string? text, object? result)
    {
        Calls.Enqueue((method, text, AndroidUiThread.IsCurrent));
        return result;
    }
}
