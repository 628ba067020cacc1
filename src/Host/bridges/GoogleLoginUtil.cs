using Platform.Android;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>
/// Google sign-in, carried out by the Android layer: the host only asks the SDK object to sign in
/// or out, and the answer comes back as a message to "SDKMgr". Where the app does not run on
/// Android nothing is called. No state; the scripts may make one, to no effect. Main thread.
/// </summary>
[ScriptVisible]
public sealed class GoogleLoginUtil
{
    public static void GoogleLogin()
    {
        if (AndroidLayer.IsPresent)
        {
            SdkObjectCall.Call("GoogleLoginUtil.GoogleLogin", "googleLogin");
        }
    }

    public static void GoogleLogout()
    {
        if (AndroidLayer.IsPresent)
        {
            SdkObjectCall.Call("GoogleLoginUtil.GoogleLogout", "googleLogout");
        }
    }
}
