using System.Globalization;
using Host.App;
using Platform.Engine;
using PinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// The shot-way tool of the older board. It sweeps the launchers with rising side strengths and
/// shot forces, once in the board's entry state (Low) and once in its special state (High), writes
/// what lands as JSON way files in chunks while it sweeps, and replays a way file to find the ways
/// that do not come back the same. Every landing of a ball reaches it, so the first one makes it
/// when no scene holds one; only balls the tool fired leave records. Main thread only: routines
/// step in the frame, landings arrive from the board's physics step.
/// </summary>
public sealed partial class PinkoBallTestManager : SceneSingleton<PinkoBallTestManager>
{
    /// <summary>The first key of the per-result lists (result + this).</summary>
    public const int ResultKeyBase = 100;

    /// <summary>A side sweep of one force ends after the group whose strength passes this.</summary>
    public const int SweepStrengthLimit = 1000;

    /// <summary>The name of the replay's error file.</summary>
    public const string ErrorFileName = "errorShotDataFile.txt";

    // ---- Settings a scene may give -----------------------------------------------------------

    [TemplateField]
    public int shotForce = 100;

    [TemplateField]
    public ForceDir efDir = ForceDir.Empty;

    [TemplateField]
    public int efForce = 10;

    /// <summary>Empty the board's recharge power before each tool shot.</summary>
    [TemplateField]
    public bool clearSlider;

    [TemplateField]
    public int shotPosId;

    [TemplateField]
    public int startShotForce = 25;

    [TemplateField]
    public int maxShotForce = 55;

    /// <summary>The current phase: true the entry state (Low), false the special state (High).</summary>
    [TemplateField]
    public bool isLow = true;

    /// <summary>The folder of the error file; empty is the persistent data folder, a relative path lies under it.</summary>
    [TemplateField]
    public string errorFileOutPath = string.Empty;

    [TemplateField]
    public int printId;

    /// <summary>The way file to replay, under the persistent data folder.</summary>
    [TemplateField]
    public string jsonFilePath = string.Empty;

    [TemplateField]
    public int shotLimitCount = 30;

    /// <summary>Launchers a phase sweeps, from launcher 0: the board's five, fewer for a cut-down run.</summary>
    [TemplateField]
    public int sweepLauncherCount = 5;

    // ---- Run state ---------------------------------------------------------------------------

    public int shotTimes;
    public bool firstOver;
    public bool secondOver;
    public bool thirdOver;
    public bool fourthOver;
    public bool fifthOver;
    public bool isInDataCheck;
    public bool canShot;
    public int resultCount;
    public int errorCount;
    public int rightCount;
    public float percent = 1.0f;
    public int readoutFontSize;

    /// <summary>Collected landings: under the launcher index, and under result + 100.</summary>
    public readonly Dictionary<int, List<ShotTestDataS>> testDataDic = new();

    public TestListDataClass? testListDataClass;
    public TestListDataClass errorShotDataClass = new();
    public readonly Dictionary<string, ShotTestDataS> errorShotDataDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<PinkoBallItem>> curShotPinkoBallDic = new(StringComparer.Ordinal);
    public readonly Queue<string> curShowDataKeyQueue = new();

    // Balls the tool fired (sweeps and replays): only their landings are collected, so a game's
    // landings leave nothing behind in a long session.
    readonly HashSet<PinkoBallItem> _toolBalls = new();

    /// <summary>Raised when a phase's sweep of every launcher has ended, with whether it was Low.</summary>
    public event Action<bool>? PhaseSwept;

    /// <summary>Raised when a replay has ended and written its error file.</summary>
    public event Action? ReplayEnded;

    static PinkoBallManager? Board => PinkoBallManager.IsValid ? PinkoBallManager.Instance : null;

    public override void Initialize()
    {
    }

    /// <summary>First frame: the readout's font size, and nothing else.</summary>
    protected override void Start() => readoutFontSize = 50;

    // ---- Landing intake ----------------------------------------------------------------------

    /// <summary>
    /// A ball has landed in a result hole: counted, then either kept as an error (a replay that
    /// came out differently; answers true, and the ball stays in play until its timer) or counted
    /// towards the replay's advance and collected.
    /// </summary>
    public bool TakeLanding(PinkoBallItem ball, ShotTestDataS record)
    {
        AddResult(record.ResultKey == ball.shotDataStr);
        bool fromTool = _toolBalls.Remove(ball);
        if (record.ResultKey != ball.shotDataStr && isInDataCheck)
        {
            StartNextShot(record);
            return true;
        }
        RemoveItemFromCurList(ball);
        AddResultCount();
        if (fromTool)
        {
            AddTestData(record);
        }
        return false;
    }

    public void AddResult(bool isRight)
    {
        if (isRight)
        {
            rightCount++;
        }
        else
        {
            errorCount++;
        }
        percent = (float)rightCount / (errorCount + rightCount);
    }

    /// <summary>A way that did not reproduce: kept once per tool key; the replay moves on.</summary>
    public void StartNextShot(ShotTestDataS record)
    {
        string key = record.ToolKey;
        if (!errorShotDataDic.ContainsKey(key))
        {
            errorShotDataDic.Add(key, record);
            errorShotDataClass.List.Add(record);
        }
        canShot = true;
    }

    public void RemoveItemFromCurList(PinkoBallItem ball)
    {
        if (curShotPinkoBallDic.TryGetValue(ball.dataS.ToolKey, out var list))
        {
            list.Remove(ball);
        }
    }

    public void AddResultCount()
    {
        resultCount++;
        if (resultCount >= shotLimitCount)
        {
            canShot = true;
        }
        foreach (var list in curShotPinkoBallDic.Values)
        {
            if (list.Count == 0)
            {
                canShot = true;
                break;
            }
        }
    }

    /// <summary>Collects a landing under its launcher and its result + 100; past the last strength of a force the collection goes out as a chunk.</summary>
    public void AddTestData(ShotTestDataS record)
    {
        Collect(record.shotMachineId, record);
        Collect((int)record.resultType + ResultKeyBase, record);
        if (shotTimes > SweepStrengthLimit)
        {
            ExportText();
            EngineLog.Error("输出完毕");
        }
    }

    void Collect(int key, ShotTestDataS record)
    {
        if (!testDataDic.TryGetValue(key, out var list))
        {
            list = new List<ShotTestDataS>();
            testDataDic.Add(key, list);
        }
        list.Add(record);
    }

    // ---- Small operations --------------------------------------------------------------------

    /// <summary>Raises the finished flag of launcher <see cref="shotPosId"/> (0 to 4).</summary>
    public void UpdateRunDataState()
    {
        switch (shotPosId)
        {
            case 0: firstOver = true; break;
            case 1: secondOver = true; break;
            case 2: thirdOver = true; break;
            case 3: fourthOver = true; break;
            case 4: fifthOver = true; break;
        }
    }

    /// <summary>Recycles the balls still flying for the oldest replayed way and forgets the way.</summary>
    public void ClearCurPinkoBallList()
    {
        if (!curShowDataKeyQueue.TryDequeue(out var key))
        {
            return;
        }
        if (curShotPinkoBallDic.Remove(key, out var balls))
        {
            for (int i = balls.Count - 1; i >= 0; i--)
            {
                if (balls[i] is { IsAlive: true } ball)
                {
                    ball.RecycleItem();
                }
            }
        }
    }

    public void UpHole() => Board?.PlayPinkoBallEffect(PinkoBallManager.EffectType.EnterSpecialState);

    public void DownHole() => Board?.PlayPinkoBallEffect(PinkoBallManager.EffectType.EnterGame);

    /// <summary>The readout's text, place (x, y, width, height), font size and colour.</summary>
    public (string Text, float X, float Y, float Width, float Height, int FontSize, bool Green) ShowRightPercent() => (
        "PinkoBallResult: " + string.Format(CultureInfo.InvariantCulture, "error {0},right {1}, percent {2}", errorCount, rightCount, percent),
        Platform.Rendering.Screen.Width / 3f,
        150f,
        300f,
        48f,
        readoutFontSize,
        percent >= 0.5f);

    /// <summary>Logs whether the app's root object is there and active.</summary>
    public void Test()
    {
        var root = VidorIrazud.Instance;
        EngineLog.Info(root is null || !root.IsAlive ? "不存在" : root.Node.ActiveInHierarchy.ToString());
    }

    bool LauncherOver(int launcher) => launcher switch
    {
        0 => firstOver,
        1 => secondOver,
        2 => thirdOver,
        3 => fourthOver,
        4 => fifthOver,
        _ => true,
    };

    void ClearLauncherFlags()
    {
        firstOver = false;
        secondOver = false;
        thirdOver = false;
        fourthOver = false;
        fifthOver = false;
    }
}
