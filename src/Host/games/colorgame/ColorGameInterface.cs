using Platform.Engine;
using Platform.Physics;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// The legacy message-driven dice facade: it drives the dice "cube", "cube1", "cube2" and the tray
/// "boxlb" by name, with dice data as JSON. Messages go to every component of a node by method
/// name; a message nobody answers is dropped. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class ColorGameInterface
{
    static readonly string[] DiceNames = ["cube", "cube1", "cube2"];

    const string TrayName = "boxlb";

    public Node? cube;

    public Node? cube1;

    public Node? cube2;

    public Node? handDrail;

    /// <summary>Hands each die its item and restores the tray; refuses data with fewer than three items.</summary>
    public void DoRestartGame(string result)
    {
        cube = Found(cube, DiceNames[0]);
        cube1 = Found(cube1, DiceNames[1]);
        cube2 = Found(cube2, DiceNames[2]);
        handDrail = Found(handDrail, TrayName);
        var data = InfoListItem.Parse(result);
        cube?.SendMessage("ResetCubeInfo", data.InfoItems[0]);
        cube1?.SendMessage("ResetCubeInfo", data.InfoItems[1]);
        cube2?.SendMessage("ResetCubeInfo", data.InfoItems[2]);
        handDrail?.SendMessage("ResetPostion");
    }

    /// <summary>Spins the tray, then tells the three dice to start.</summary>
    public void DelayStart()
    {
        RequireRestart(nameof(DelayStart));
        handDrail?.SendMessage("OnStart");
        cube?.SendMessage("DoStart");
        cube1?.SendMessage("DoStart");
        cube2?.SendMessage("DoStart");
    }

    /// <summary>True when none of the three dice's bodies moves.</summary>
    public bool IsCubeMoveEnd()
    {
        RequireRestart(nameof(IsCubeMoveEnd));
        return Still(cube) && Still(cube1) && Still(cube2);
    }

    void RequireRestart(string caller)
    {
        if (Missing(cube) || Missing(cube1) || Missing(cube2))
        {
            throw new InvalidOperationException($"{caller} needs the dice that DoRestartGame finds first.");
        }
    }

    static bool Missing(Node? node) => node is null || EngineObject.IsNone(node);

    static Node? Found(Node? known, string name) => Missing(known) ? Node.Find(name) : known;

    static bool Still(Node? node)
    {
        var body = node!.GetComponent<RigidBody>();
        return body is null || body.velocity.Length() <= 0;
    }
}
