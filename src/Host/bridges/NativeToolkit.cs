using Platform.Android;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>The device bridge component, on the scene node "NativeToolkit".</summary>
[ScriptVisible]
public sealed class NativeToolkit : Behaviour
{
    public const string NodeName = "NativeToolkit";
    const string JavaClass = "com.kestrane.nativetoolkit.NativeToolKitCtr";
    const string FixClass = "com.kestrane.nativetoolkit.FixAndroidOCrash";

    static NativeToolkit? s_instance;

    public static NativeToolkit Instance
    {
        get
        {
            if (EngineObject.IsNone(s_instance))
            {
                var node = Node.Find(NodeName) ?? new Node(NodeName);
                s_instance = node.GetComponent<NativeToolkit>() ?? node.AddComponent<NativeToolkit>();
                node.MarkKeepAcrossLoads();
            }
            return s_instance!;
        }
    }

    public int GetAPILevel() => AndroidLayer.CallStatic<int>(JavaClass, "getAPILevel");

    /// <summary>Tries the Android O crash fix; false when the call fails (and always off Android).</summary>
    public static bool FixAndroidOCrash()
    {
        try
        {
            return AndroidLayer.CallStatic<bool>(FixClass, "TryFix", true);
        }
        catch (Exception e)
        {
            EngineLog.Error("FixAndroidOCrash: " + e.Message);
            return false;
        }
    }

    /// <summary>Hands a package file to the system installer; on the desktop it is never run.</summary>
    public void InstallApk(string apkPath) => AndroidLayer.CallStatic(JavaClass, "installApk", apkPath);
}
