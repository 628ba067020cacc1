namespace Solvane.SDK;

/// <summary>A service kit as the root object drives it: started once, told of pauses, told of the shutdown.</summary>
public interface ISDKBehaviour : IOrderCallback
{
    void OnInit();

    void OnAppDestroy();

    void OnAppPause(bool isPause);
}
