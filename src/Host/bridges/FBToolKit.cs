using System.Globalization;
using System.Text.Json;
using Platform.Services;
using Platform.Scripting;
using Solvane.SDK;

namespace Host.Bridges;

/// <summary>The social-network kit.</summary>
[ScriptVisible]
public sealed class FBToolKit : SDKBehaviour<FBToolKit>
{
    internal static readonly ServiceClient Client = new("facebook");

    static bool s_isInit;

    public override void OnInit() => FacebookInit();

    /// <summary>The kit's one-time initialisation.</summary>
    public static void FacebookInit()
    {
        if (s_isInit)
        {
            return;
        }
        Client.Initialize();
        s_isInit = true;
    }

    /// <summary>Reports the app as activated once the kit is up; otherwise starts it.</summary>
    public static void FacebookActivateApp()
    {
        if (s_isInit)
        {
            Client.Call("activateApp");
        }
        else
        {
            FacebookInit();
        }
    }

    public static void FacebookLogAppEvent(string evtName, float valToSum, string paramsMapJson)
    {
        if (!s_isInit)
        {
            return;
        }
        var args = new List<(string, string?)> { ("name", evtName), ("valueToSum", valToSum.ToString(CultureInfo.InvariantCulture)) };
        if (!string.IsNullOrEmpty(paramsMapJson))
        {
            try
            {
                using var doc = JsonDocument.Parse(paramsMapJson);
                if (doc.RootElement.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        args.Add(("param." + p.Name, p.Value.ToString()));
                    }
                }
            }
            catch (JsonException)
            {
                // The event goes out without its parameters; nothing is reported to the caller.
            }
        }
        Client.Call("logAppEvent", args.ToArray());
    }

    internal static void ResetForTests() => s_isInit = false;
}
