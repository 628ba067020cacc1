using Host.App;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// The scripts' facade of Sign in with Apple: a finished sign-in becomes the native event
/// "OnAppleLogin" with the account as JSON text under "info". Apple's service does not exist in
/// this build, so <see cref="IsSupportSignIn"/> answers false and the scripts do not offer it; a
/// sign-in started anyway stays pending, and every further one is refused with the component's
/// error. The event reaches the funnel on the main thread only.
/// </summary>
[ScriptVisible]
public sealed class AppleToolkit
{
    static AppleToolkit? instance;

    public static AppleToolkit Instance => instance ??= new AppleToolkit();

    public static bool IsSupportSignIn() => false;

    public static void Login() => Instance.ToLogin();

    /// <summary>Starts a sign-in on the component, this facade taking its end.</summary>
    public void ToLogin() => Apple.Instance.Login(OnLogin);

    /// <summary>
    /// The end of a sign-in, on the thread the platform completed it on. A failed one is sent too:
    /// its account is empty and its failure text stays behind.
    /// </summary>
    static void OnLogin(Apple.CallbackArgs args) => Apple.RunOnMainThread(() => Send(args.userInfo));

    static void Send(UserInfo userInfo)
    {
        EngineLog.Info("Sign in with Apple login has completed.");
        NativeUtils.CallBackToLua(
        [
            new KeyValuePair<string, object?>(NativeEventConst.EVENT_ID_KEY, NativeEventConst.Apple_LOGIN),
            new KeyValuePair<string, object?>("info", userInfo.ToJson()),
        ]);
    }
}
