using Platform.Android;

namespace Norvale.IPush;

/// <summary>
/// The push plug-in over the Android layer's push class, one class handle per call (released
/// before an error reaches the caller). Where the app does not run on Android it does nothing.
/// </summary>
public sealed class IPushPluginAndroid : IPushPluginBase
{
    const string JavaClass = "com.kestrane.nativetoolkit.Main";

    public override void StartService() => Call("StartPushService");

    public override void SetAlias(string alias) => Call("SetAlias", alias);

    public override void SetTags(string tags) => Call("SetTags", tags);

    public override void DeleteTag(string tag) => Call("DeleteTag", tag);

    static void Call(string method, params object?[] args)
    {
        if (!AndroidLayer.IsPresent)
        {
            return;
        }
        using var javaClass = new AndroidJavaClass(JavaClass);
        javaClass.CallStatic(method, args);
    }
}
