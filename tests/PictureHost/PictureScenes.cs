using System.Numerics;
using Host.App;
using Host.App.Script;
using Host.Content;
using Host.Games.CrashLine;
using Host.Games.DiceTest;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;
using Tessera;

namespace PictureHost;

/// <summary>
/// The screens the reference pictures show, each staged through the app's own calls. The app
/// runs from its start only for the lobby; the dialogs and the loading view come up on their own,
/// as they do while the app starts (no lobby behind them).
/// </summary>
public static class PictureScenes
{
    static readonly Dictionary<string, Action<PictureStage>> s_scenes = new(StringComparer.Ordinal)
    {
        ["lobby"] = Lobby,
        ["lobby-resize"] = LobbyAfterResizeDrag,
        ["lobby-notice"] = LobbyNoticeDialog,
        ["failure"] = FailureDialog,
        ["long-dialog"] = LongDialog,
        ["loading"] = LoadingAt45Percent,
        ["list-scroll"] = ListMidScroll,
        ["crash-line"] = CrashLineRound,
        ["dice-test"] = DiceThrow,
    };

    /// <summary>A message of the length a server's or a support desk's text can have: too tall for the dialog's box at its size.</summary>
    public const string LongMessage =
        "The game server could not be reached. Check that Wi-Fi or mobile data is on and that this app is allowed to use it, then try again. "
        + "If it still fails, the servers may be down for maintenance; the announcements on our page say when they are back. "
        + "Your chips, gifts and progress are kept on the server whatever happens here, and the hand you were playing is settled as it stood.";

    public static IEnumerable<string> Names => s_scenes.Keys;

    public static Action<PictureStage>? Find(string name) => s_scenes.GetValueOrDefault(name);

    /// <summary>The app from its start to the sample's lobby, in the language the environment's locale picks.</summary>
    static void Lobby(PictureStage stage)
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
        // The start-up (the stamp, each language file and the record take a frame), then the lobby
        // a moment after it opened.
        stage.Frames(49);
    }

    /// <summary>
    /// The lobby, then the window dragged from wide to narrow and back, one size a frame, as a hand
    /// on its edge does: from 1900 pixels down to 700 and back up, then let go at 1280 × 720. The
    /// window keeps its shape on the way (no narrower than 800, no wider than 32:15).
    /// </summary>
    static void LobbyAfterResizeDrag(PictureStage stage)
    {
        Lobby(stage);
        for (int width = 1900; width >= 700; width -= 40)
        {
            stage.Resize(width, 720);
        }
        for (int width = 700; width <= 1900; width += 60)
        {
            stage.Resize(width, 720);
        }
        stage.Resize(1280, 720);
        stage.WaitForSize(1280, 720);
        stage.Frames(30);
    }

    /// <summary>
    /// The lobby after the game server pushed a notice (here handed to the sample's socket entry
    /// as the transport would), its notice bar clicked: the sample's own dialog over the lobby.
    /// </summary>
    static void LobbyNoticeDialog(PictureStage stage)
    {
        Lobby(stage);
        LuaModule.Instance!.State!.DoString("""
            local pb = require("pb")
            LuaAPI.Tcp.OnSocket(1003, 0, pb.encode("sample.Notice", {
              id = 1,
              title = "Color Game night",
              text = "The Color Game table opens at 8 PM tonight, with double prizes for the first hour. Roll the dice in the lobby to warm up!",
            }))
            """);
        stage.Frames(2);
        var bar = IMO.UIRoot.FindPath("LobbyView/NoticeBar") ?? throw new InvalidOperationException("The lobby has no NoticeBar.");
        stage.MovePointer(InputDriver.ScreenPointOf(bar));
        stage.PressPointer();
        stage.Pointer.Release(KeyCode.Mouse0);
        stage.Frames(10);
    }

    /// <summary>The fatal dialog of a build record that cannot be read, as the start-up shows it.</summary>
    static void FailureDialog(PictureStage stage)
    {
        VidorIrazud.AbortErrorHandler("Failed initialization! Code:" + "1");
        stage.Frames(15);
    }

    /// <summary>The network-failure dialog of the update check, with a message too long for its box.</summary>
    static void LongDialog(PictureStage stage)
    {
        TipsManager.Push("netError", LongMessage, static () => { }, static () => { }, "Retry", Localizable.NetworkDetection);
        stage.Frames(15);
    }

    /// <summary>The loading view as the start-up opens it, during a content download at 45.6 %.</summary>
    static void LoadingAt45Percent(PictureStage stage)
    {
        var template = IMO.ResourcesManager.Load(PokerConst.LoadingViewPath)
            ?? throw new InvalidOperationException(PokerConst.LoadingViewPath + " is missing.");
        Place(template, IMO.UIRoot);
        stage.Frames(2);
        VidorIrazud.UpdateProgress(Localizable.GetUpdateCheckStr(1), 0.456f, true, "36.48MB/80.00MB", "1.5MB/s");
        stage.Frames(15);
    }

    /// <summary>A list of rows, one with a panel of its own, held in the middle of a drag.</summary>
    static void ListMidScroll(PictureStage stage)
    {
        // The UI root first: making it sets up the content's loaders, which the template's atlas needs.
        var root = IMO.UIRoot;
        string file = Path.Combine(AppContext.BaseDirectory, "PictureViews", "ScrollList.json");
        var view = Place(ViewTemplates.Parse(File.ReadAllText(file), "ScrollList"), root);
        stage.Frames(5);
        var list = view.FindPath("Frame/List") ?? throw new InvalidOperationException("ScrollList has no Frame/List.");
        var start = InputDriver.ScreenPointOf(list);
        stage.MovePointer(start);
        stage.PressPointer();
        for (int step = 1; step <= 12; step++)
        {
            stage.MovePointer(start - new Vector2(0, 14 * step));
        }
        stage.Frames(5);
    }

    /// <summary>
    /// The sample's crash-line chart over the lobby after a round has climbed for six seconds, fed
    /// as its script feeds a round from the game server: a point every 0.2 s on e^(0.2 t), 3.5
    /// chart units a second and per step of the multiplier, with each point's repeat fed twice.
    /// </summary>
    static void CrashLineRound(PictureStage stage)
    {
        Lobby(stage);
        var view = VersionManager.LoadAndInstance("Assets/UI/CrashLine/CrashLineView.view.json", "CrashLineView", IMO.UIRoot);
        var chart = view.FindPath("Chart/Liner")?.GetComponent<CrashLiner>()
            ?? throw new InvalidOperationException("CrashLineView has no chart at Chart/Liner.");
        // The chart takes its line when it starts, before its first frame.
        stage.Frames(1);
        double multiplier = 1;
        for (int i = 0; i <= 30; i++)
        {
            double t = i * 0.2;
            multiplier = Math.Exp(0.2 * t);
            chart.AddListPoint((float)(t * 3.5), (float)((multiplier - 1) * 3.5));
            chart.AddListPoint((float)(t * 3.5), (float)((multiplier - 1) * 3.5));
        }
        Text(view, "Multiplier", multiplier.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x");
        Text(view, "Status", "Round 7");
        stage.Frames(5);
    }

    /// <summary>The dice bench as its first debug key opens it, after a throw with a fixed draw has landed and turned both dice.</summary>
    static void DiceThrow(PictureStage stage)
    {
        // The UI root first: making it sets up the content's loaders, which the bench's atlas needs.
        _ = IMO.UIRoot;
        var bench = new DiceTestKeys().Open() ?? throw new InvalidOperationException("The dice bench did not open.");
        stage.Frames(2);
        bench.RandomSource = static () => new Random(3);
        bench.Test();
        stage.Frames(60);
    }

    static void Text(Node view, string path, string text)
    {
        var label = view.FindPath(path)?.GetComponent<Label>() ?? throw new InvalidOperationException($"The view has no label at {path}.");
        label.text = text;
    }

    static Node Place(Node template, Node root)
    {
        var node = Node.Instantiate(template);
        node.SetParent(root, keepWorld: false);
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = Vector3.One;
        node.SetActive(true);
        return node;
    }
}
