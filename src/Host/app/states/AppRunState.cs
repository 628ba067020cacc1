using System.Globalization;
using Host.App.Script;
using Host.Bridges;
using Host.Content;
using Host.Net;
using Norvale;
using Norvale.Net;
using Norvale.TCP;

namespace Host.App;

/// <summary>
/// The run state (id 2): its entry builds the modules that run the game (native events, input, the
/// script host, the network module); every frame it updates them in order, then services the TCP
/// client, then releases the queued HTTP replies. From here on the scripts drive the app.
/// </summary>
public sealed class AppRunState : ZentiroFSMState
{
    public AppRunState() : base((uint)GameStateType.AppRun, "AppRun")
    {
    }

    public override void OnEnter(ZentiroFSMState? pre)
    {
        var root = VidorIrazud.Instance!;
        try
        {
            VidorIrazud.UpdateProgress(Localizable.GetGameStateStr(GameStateType.AppRun), 1);
            VersionManager.HandleAutoDownload();
            PersistentDataMgr.SetInt(PokerConst.RunningKey, 1);
            Logger.Infor("游戏开始运行");
            root.AddModule(new NativeModule());
            root.AddModule(new InputModule());
            root.AddModule(new LuaModule());
            root.AddModule(new NetModule());
            root.InitializeModules();
            _ = SDKMgr.Instance;
        }
        catch (Exception e)
        {
            var now = DateTime.Now.ToString(CultureInfo.CurrentCulture);
            TipsManager.Push("InitFaild", "Run:" + now + Localizable.InitFaild, VidorIrazud.QuitApplication, VidorIrazud.QuitApplication, string.Empty, string.Empty);
            BuglyToolkit.ReportException("InitFaild", "Run:" + now + e.Message, e.StackTrace ?? string.Empty);
            Logger.Error(e.ToString());
        }
    }

    /// <summary>
    /// Module updates, then the TCP tick, then the HTTP release: packets reach the scripts before the
    /// HTTP replies of the same frame. An error in one step ends the frame's sequence there.
    /// </summary>
    public override void Update(float deltaTime, float unscaleTime)
    {
        VidorIrazud.Instance?.UpdateModules(deltaTime, unscaleTime);
        TcpClient.getInstance().TickClient();
        ZentiroHttpClient.getInstance().releaseMessage();
    }

    public override void OnLeave(ZentiroFSMState? next)
    {
        VidorIrazud.Instance?.RemoveAllModules();
    }
}
