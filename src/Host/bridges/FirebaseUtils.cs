using Platform.Services;
using Platform.Scripting;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>The Firebase kit. Its dependency check completes at once on the desktop.</summary>
[ScriptVisible]
public sealed class FirebaseUtils : SDKBehaviour<FirebaseUtils>
{
    internal static readonly ServiceClient Client = new("firebase");

    static bool s_isInit;

    public static bool IsInit => s_isInit;

    public override void OnInit()
    {
        Client.Call("checkDependencies");
        s_isInit = true;
    }

    public override void OnAppDestroy()
    {
        if (s_isInit)
        {
            Client.Call("stopListeningForLinks");
        }
    }
}
