using Platform.Android;
using Platform.Engine;

namespace Host.Bridges;

/// <summary>
/// One call on the SDK object that MainActivity hands out, fetched anew for the call; the class and
/// object handles are released before anything, an error of the Android layer included, reaches
/// the caller. Main thread.
/// </summary>
internal static class SdkObjectCall
{
    const string MainActivityClass = "com.kestrane.nativetoolkit.MainActivity";

    /// <summary>Calls <paramref name="method"/>; without an SDK object the engine log says so under <paramref name="caller"/> and nothing is called.</summary>
    public static void Call(string caller, string method, params object?[] args)
    {
        using var activity = new AndroidJavaClass(MainActivityClass);
        using var sdkObject = activity.CallStatic<AndroidJavaObject>("getSDkObj");
        if (sdkObject is null)
        {
            EngineLog.Warning("[" + caller + "]javaObj is null!");
            return;
        }
        sdkObject.Call(method, args);
    }
}
