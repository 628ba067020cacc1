namespace Platform.Android;

/// <summary>A component that takes the Android layer's messages addressed to its node by name.</summary>
public interface IAndroidMessageReceiver
{
    /// <summary>Called on the main thread between frames with the message's method name and its one text argument.</summary>
    void OnAndroidMessage(string method, string argument);
}
