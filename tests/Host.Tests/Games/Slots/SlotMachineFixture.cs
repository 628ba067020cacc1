using System.Numerics;
using Host.Games.Slots;
using Platform.Engine;

namespace Host.Tests.Games.Slots;

/// <summary>
/// A headless machine of three rows, one step S = 100 units, overshoot 20: plain symbols A to E,
/// and a two-row long symbol "LP" made of the parts "L1" (bottom, planted two symbols into a run-up
/// when it is the bottom result) and "L2". Cell positions rise from −100 (row 1) to 200 (the hidden
/// entry cell). The engine's generator is seeded and put back, like the log switch and the globals.
/// </summary>
public sealed class SlotMachineFixture : IDisposable
{
    public const int Rows = 3;
    public const float Step = 100f;
    public const float Overshoot = 20f;
    public const double Frame = 1.0 / 60.0;

    public static readonly string[] Strip = ["A", "B", "C", "D", "A", "B", "C", "D"];

    readonly bool _logWas;
    readonly XorShift128 _randomWas;
    readonly float _betWas;
    readonly int _speedLevelWas;

    public SlotMachineFixture(int columns = 1, bool themed = false, Action<SlotsController>? configure = null)
    {
        _logWas = EngineLog.Enabled;
        _randomWas = EngineRandom.State;
        _betWas = SlotsData.bet;
        _speedLevelWas = SlotsData.speedLevel;
        EngineLog.Enabled = true;
        EngineRandom.InitState(7);
        Host = EngineHost.CreateHeadless();
        Log = EngineLog.Capture();

        Templates = new Node("Templates");
        Templates.SetActive(false);
        Machine = new Node("Machine");
        Machine.SetActive(false);
        Controller = Machine.AddComponent<SlotsController>();
        Controller.rowCount = Rows;
        Controller.colCount = columns;
        Controller.symbolSizePlusMargin = Step;
        Controller.symbolWidth = 300f;
        Controller.dampingHeight = Overshoot;
        Controller.instanceSymbolCount = 6;
        Controller.usingReplaceSymbols = ["E"];
        Controller.usingSymbols =
        [
            Symbol("A", themed), Symbol("B", themed), Symbol("C", themed), Symbol("D", themed), Symbol("E", themed),
            Symbol("L1", themed, parent: "LP", away: 1), Symbol("L2", themed, parent: "LP", away: -1), Symbol("LP", themed, rows: 2),
        ];
        Controller.longSymbolConfigs =
        [
            new SlotsController.LongSymbolConfig { name = "L1", preShowIdx = 2 },
            new SlotsController.LongSymbolConfig { name = "L2", preShowIdx = 0 },
        ];
        configure?.Invoke(Controller);
        for (int c = 0; c < columns; c++)
        {
            var node = new Node("Reel" + c);
            node.SetParent(Machine, keepWorld: false);
            node.LocalPosition = new Vector3(c * 300f, 0f, 0f);
            SlotsReel reel = themed ? node.AddComponent<Theme2SlotsReel>() : node.AddComponent<SlotsReel>();
            reel.controller = Controller;
            reel.symbolPos = [new(0, -100, 0), new(0, 0, 0), new(0, 100, 0), new(0, 200, 0)];
            Reels.Add(reel);
        }
        Controller.slotReels = [.. Reels];
        Machine.SetActive(true);
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public Node Templates { get; }

    public Node Machine { get; }

    public SlotsController Controller { get; }

    public List<SlotsReel> Reels { get; } = new();

    public SlotsReel Reel => Reels[0];

    /// <summary>The symbols of cells 0..R, bottom row first.</summary>
    public static string[] Names(SlotsReel reel)
    {
        var names = new string[reel.slotsCells.Length];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = reel.slotsCells[i].symbolName;
        }
        return names;
    }

    /// <summary>Runs frames until every reel (or only the given one) is at rest; the number of frames run.</summary>
    public int RunToRest(SlotsReel? only = null, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            bool moving = false;
            for (int r = 0; r < Reels.Count; r++)
            {
                moving |= (only is null || ReferenceEquals(only, Reels[r])) && !Reels[r].Completed();
            }
            if (!moving)
            {
                return i;
            }
            Host.Step(Frame);
        }
        throw new InvalidOperationException("The reels did not come to rest.");
    }

    /// <summary>Spins every reel up to full speed (the ramp is 1.5 s).</summary>
    public void SpinAll(double seconds = 2.0)
    {
        for (int r = 0; r < Reels.Count; r++)
        {
            Controller.StartReelSpin(Reels[r]);
        }
        Host.Step(Frame, (int)(seconds / Frame));
    }

    /// <summary>Every node of the machine and its templates, pooled or shown.</summary>
    public int NodeCount() => Count(Machine) + Count(Templates);

    public void Dispose()
    {
        Log.Dispose();
        EngineObject.Destroy(Machine);
        EngineObject.Destroy(Templates);
        Host.Step(Frame);
        Host.Shutdown();
        SlotsData.bet = _betWas;
        SlotsData.speedLevel = _speedLevelWas;
        EngineRandom.State = _randomWas;
        EngineLog.Enabled = _logWas;
    }

    static int Count(Node node)
    {
        int n = 1;
        for (int i = 0; i < node.ChildCount; i++)
        {
            n += Count(node.GetChild(i));
        }
        return n;
    }

    SlotsController.SymbolNameObjDic Symbol(string name, bool themed, string parent = "", int away = 0, int rows = 1)
    {
        var node = new Node("Symbol" + name);
        node.SetParent(Templates, keepWorld: false);
        SlotsCell cell = themed ? node.AddComponent<Theme2SlotsCell>() : node.AddComponent<SlotsCell>();
        cell.parentSymbolName = parent;
        cell.awayLongCenterCnt = away;
        cell.occupyRowCount = rows;
        if (cell is Theme2SlotsCell themedCell)
        {
            var label = new Node("Value");
            label.SetParent(node, keepWorld: false);
            themedCell.winValeLabel = label.AddComponent<Platform.Widgets.Label>();
            var bg = new Node("Bg");
            bg.SetParent(node, keepWorld: false);
            themedCell.bg = bg.AddComponent<Platform.Widgets.TextureWidget>();
        }
        return new SlotsController.SymbolNameObjDic { symbolName = name, obj = node };
    }
}
