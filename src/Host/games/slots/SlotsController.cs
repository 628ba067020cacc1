using Host.UI;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>
/// A slot machine: the board's shape and motion settings, the symbol catalogue (each template
/// pre-created in the machine's node pool), the long-symbol table and the count of reels at rest.
/// The reels read their settings here, take their cells from <see cref="ObjectPool"/> and report
/// each stop; when all <see cref="colCount"/> have stopped it raises <see cref="spinEndCallBack"/>
/// ("SlotSpinEnd"). The catalogue and the tables are built once, when the component is created, from
/// what its template holds. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class SlotsController : Behaviour, UIEventHandle.ISlotsControllerSource
{
    /// <summary>The reels, left to right.</summary>
    [TemplateField]
    public SlotsReel[] slotReels = [];

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public List<SlotsCell> slotsCellList = new();

    /// <summary>Visible rows R.</summary>
    [TemplateField]
    public int rowCount;

    /// <summary>Reels C: this many stops make one machine stop.</summary>
    [TemplateField]
    public int colCount;

    /// <summary>Reels at rest since the last reel was started.</summary>
    public int stopCount;

    /// <summary>Top speed, local units a second.</summary>
    [TemplateField]
    public float spinSpeed = 3000f;

    /// <summary>Speed factor over spin time / <see cref="spinLastTime"/>; none means full speed at once.</summary>
    [TemplateField]
    public AnimationCurve? speedCurve = DefaultCurve();

    /// <summary>Seconds of the speed ramp.</summary>
    [TemplateField]
    public float spinLastTime = 1.5f;

    [TemplateField]
    public float symbolWidth;

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    [TemplateField]
    public float symbolHeight;

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    [TemplateField]
    public float marginSize;

    /// <summary>One symbol step S along the spin axis, in the reel's local units.</summary>
    [TemplateField]
    public float symbolSizePlusMargin;

    /// <summary>How far a stopping reel overshoots before it eases back.</summary>
    [TemplateField]
    public float dampingHeight;

    /// <summary>Seconds of the ease-back; 0 snaps to rest.</summary>
    [TemplateField]
    public float dampingLastTime = 0.5f;

    /// <summary>Ease-back blend over ease-back time / <see cref="dampingLastTime"/>; none blends linearly.</summary>
    [TemplateField]
    public AnimationCurve? dampingSpeedCurve = DefaultCurve();

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    [TemplateField]
    public float dampingOffset = 10f;

    [TemplateField]
    public SpinType spinType;

    [TemplateField]
    public SlotsDirection slotsDirection;

    /// <summary>The symbol catalogue as configured.</summary>
    [TemplateField]
    public SymbolNameObjDic[] usingSymbols = [];

    /// <summary>Copies made in advance per symbol template.</summary>
    [TemplateField]
    public int instanceSymbolCount;

    /// <summary>Plain symbols that stand in for long-symbol parts in a stop's run-up.</summary>
    [TemplateField]
    public string[] usingReplaceSymbols = [];

    /// <summary>The machine's pool; one is added to the node at creation when the template sets none.</summary>
    [TemplateField]
    public NodePool? ObjectPool;

    /// <summary>Name to template, built from <see cref="usingSymbols"/> (the first of equal names wins).</summary>
    [NonCopied]
    public Dictionary<string, Node> SymbolPbjMap = new(StringComparer.Ordinal);

    /// <summary>The long-symbol table as configured: one entry per part.</summary>
    [TemplateField]
    public LongSymbolConfig[] longSymbolConfigs = [];

    /// <summary>Part name to how far into a stop's run-up it is planted, built from <see cref="longSymbolConfigs"/>.</summary>
    [NonCopied]
    public Dictionary<string, int> longSymbolConfigDic = new(StringComparer.Ordinal);

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public float bet;

    /// <summary>Raised when all <see cref="colCount"/> reels have come to rest, and by <see cref="SpinEndFunc"/>.</summary>
    public event Action? spinEndCallBack;

    /// <summary>The default speed and ease-back curve: a straight line from (0, 0) to (1, 1), held beyond.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>The machine on a node (a loaded slot view's top node), or none: the scripts' way from a view to its machine.</summary>
    public static SlotsController? FromNode(Node node) => node?.GetComponent<SlotsController>();

    public void SetReel(SlotsReel[] reels) => slotReels = reels ?? [];

    public void StartReelSpin(SlotsReel? reel)
    {
        if (reel is null)
        {
            return;
        }
        reel.Spin();
        stopCount = 0;
    }

    public void StopReelSpin(SlotsReel reel, string[] results)
    {
        ArgumentNullException.ThrowIfNull(reel);
        reel.StopSpin(results);
    }

    /// <summary>Ends the machine's spin at once, whatever the reels are doing.</summary>
    public void SpinEndFunc()
    {
        stopCount = 0;
        spinEndCallBack?.Invoke();
    }

    /// <summary>A reel has come to rest: the last of the machine's stop raises the end.</summary>
    internal void ReelStopped()
    {
        stopCount++;
        if (stopCount == colCount)
        {
            stopCount = 0;
            spinEndCallBack?.Invoke();
        }
    }

    /// <summary>Creation hook: the catalogue, pooled in advance, and the long-symbol table.</summary>
    protected override void Awake()
    {
        SymbolPbjMap = new Dictionary<string, Node>(StringComparer.Ordinal);
        ObjectPool ??= Node.AddComponent<NodePool>();
        for (int i = 0; i < usingSymbols.Length; i++)
        {
            var entry = usingSymbols[i];
            if (entry?.obj is null)
            {
                EngineLog.Error("A slot symbol has no template: " + (entry?.symbolName ?? "(none)"));
                continue;
            }
            // A repeated name would leave two templates behind one name: the first stays, and the
            // machine goes on being set up.
            if (SymbolPbjMap.ContainsKey(entry.symbolName))
            {
                EngineLog.Error("已经存在Key：" + entry.symbolName);
                continue;
            }
            ObjectPool.AddPoolItem(entry.obj, instanceSymbolCount);
            SymbolPbjMap.Add(entry.symbolName, entry.obj);
        }
        longSymbolConfigDic = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < longSymbolConfigs.Length; i++)
        {
            var config = longSymbolConfigs[i];
            if (config is not null)
            {
                longSymbolConfigDic.TryAdd(config.name, config.preShowIdx);
            }
        }
    }

    /// <summary>One catalogue entry: a symbol's name and its template node.</summary>
    [Serializable]
    [ScriptVisible]
    public sealed class SymbolNameObjDic
    {
        public string symbolName = string.Empty;

        public Node? obj;
    }

    /// <summary>One part of a long symbol and how far into a stop's run-up it is planted when it is the bottom result.</summary>
    [Serializable]
    [ScriptVisible]
    public sealed class LongSymbolConfig
    {
        public string name = string.Empty;

        public int preShowIdx;
    }
}
