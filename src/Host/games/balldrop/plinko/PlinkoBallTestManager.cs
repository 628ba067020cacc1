using System.Globalization;
using Host.App;
using Platform.Engine;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

/// <summary>
/// The shot-way tool of the Plinko board. It fires thousands of balls on the real board, records
/// where each lands, replays every recorded way to weed out those that do not come back the same,
/// and writes the ways that do as the scripts' way table (the files in PlinkoBallTestManager.Export.cs).
/// Every landing of a ball reaches it, so the first landing makes it when no scene holds one;
/// outside a sweep or a replay it keeps nothing of what it hears. Its automatic run deletes the
/// earlier results and fires unattended, so it only starts in a developer build or when the
/// command line asks for it (<see cref="AutoRunSwitch"/>). Main thread only: routines step in
/// the frame, landings arrive from the board's physics step.
/// </summary>
public sealed partial class PlinkoBallTestManager : SceneSingleton<PlinkoBallTestManager>
{
    /// <summary>The stored preference that starts the automatic run once (1).</summary>
    public const string RunDataKey = "PlinkoRunData";

    /// <summary>The environment variable with the automatic run's first shot force.</summary>
    public const string StartShotForceVariable = "startShotForce";

    /// <summary>Every result needs this many landings before the automatic run stops sweeping.</summary>
    public const int CompleteCount = 10;

    /// <summary>Result holes of the board.</summary>
    public const int ResultCount = 17;

    /// <summary>The first key of the per-result lists (result + this); the filter landings use it alone.</summary>
    public const int ResultKeyBase = 100;

    /// <summary>Set by the command line of a tools run: the automatic run may start in a release build.</summary>
    public static bool AutoRunSwitch { get; set; }

    /// <summary>Whether a stored "PlinkoRunData" may start the automatic run.</summary>
    public static bool AutoRunAllowed => LocalHotfix.IsDeveloperBuild || AutoRunSwitch;

    /// <summary>The automatic run is active (until the process ends).</summary>
    public static bool isAutoRunData;

    // ---- Settings a scene may give -----------------------------------------------------------

    [TemplateField]
    public int shotForce = 5;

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
    public int startShotForce = 5;

    [TemplateField]
    public int maxShotForce = 55;

    [TemplateField]
    public string ballIDFilename = "PlinkoBallID.txt";

    [TemplateField]
    public int printId;

    /// <summary>The way file to replay while <see cref="resultTestID"/> is 0 or less, under the persistent data folder.</summary>
    [TemplateField]
    public string jsonFilePath = string.Empty;

    [TemplateField]
    public bool isSingle;

    [TemplateField]
    public float waitTime = 0.1f;

    [TemplateField]
    public int resultTestShotId;

    [TemplateField]
    public int resultTestID;

    [TemplateField]
    public int minTestBallID;

    [TemplateField]
    public int maxTestBallID;

    [TemplateField]
    public int shotLimitCount = 30;

    [TemplateField]
    public bool isTestAllData;

    /// <summary>The node whose bodies leave the physics before the automatic replay.</summary>
    [TemplateField]
    public Node? boarderGO;

    /// <summary>Passes the automatic run may take before it gives up with a failure.</summary>
    [TemplateField]
    public int maxPasses = 10;

    // ---- Run state ---------------------------------------------------------------------------

    public bool isStopRun = true;
    public int shotTimes;
    public bool firstOver;
    public bool secondOver;
    public bool thirdOver;
    public bool fourthOver;
    public bool fifthOver;
    public int ballNum;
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
    public readonly Dictionary<string, List<PlinkoBallItem>> curShotPlinkoBallDic = new(StringComparer.Ordinal);
    public readonly Queue<string> curShowDataKeyQueue = new();

    // Balls a sweep fired, whose landings are collected, and replayed balls still in flight, whose
    // landings are compared: a replay ends once every one of them has landed or gone back. Game
    // shots are in neither, so the game's landings leave nothing behind.
    readonly HashSet<PlinkoBallItem> _sweepBalls = new();
    readonly HashSet<PlinkoBallItem> _replayBalls = new();
    IPlinkoShotBoard? _board;

    /// <summary>How the automatic run stands.</summary>
    public PlinkoAutoRunState AutoRunState { get; private set; } = PlinkoAutoRunState.Idle;

    /// <summary>Passes of the automatic run begun so far.</summary>
    public int PassNumber { get; private set; }

    /// <summary>The last replay: balls fired, balls accounted for (landed, or went back to the pool without landing: lost).</summary>
    public int ReplayFired { get; private set; }

    public int ReplayVerified { get; private set; }

    public int ReplayLost { get; private set; }

    /// <summary>Replayed balls of the last replay that landed elsewhere or not at all.</summary>
    public int ReplayErrors { get; private set; }

    /// <summary>Raised once when the automatic run ends, with its state.</summary>
    public static event Action<PlinkoAutoRunState>? AutoRunEnded;

    /// <summary>The board the tool fires on: the scene's board, or a stand-in given by a test.</summary>
    internal IPlinkoShotBoard? Board
    {
        get => _board ?? (PlinkoBallManager.IsValid ? PlinkoBallManager.Instance : null);
        set => _board = value;
    }

    public override void Initialize()
    {
    }

    /// <summary>First frame: the shot serial, the frame rate, and the automatic run when the stored switch asks for it.</summary>
    protected override void Start()
    {
        string idFile = Path.Combine(Folders.PersistentData, ballIDFilename);
        if (File.Exists(idFile))
        {
            ballNum = int.TryParse(File.ReadAllText(idFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int serial) ? serial : 0;
            ballNum++;
        }
        Time.TargetFrameRate = 30;
        readoutFontSize = 50;
        bool requested = PersistentDataMgr.GetInt(RunDataKey, 0) == 1;
        // Cleared before anything else happens, so a run that fails does not start again at every launch.
        PersistentDataMgr.SetInt(RunDataKey, 0);
        if (requested && !AutoRunAllowed)
        {
            EngineLog.Warning("PlinkoBallTestManager: the stored \"" + RunDataKey + "\" asks for the automatic run, which deletes results and fires unattended; a release build ignores it unless the command line allows it.");
        }
        isAutoRunData = requested && AutoRunAllowed;
        if (isAutoRunData)
        {
            JenKinsRunData();
        }
    }

    /// <inheritdoc/>
    public override void OnDestroyed()
    {
        Time.TargetFrameRate = 60;
        base.OnDestroyed();
    }

    // ---- Landing intake ----------------------------------------------------------------------

    /// <summary>
    /// A ball has landed in a hole or on a filter node: its record is compared with the key the
    /// ball was fired for, then either becomes an error (a replay that came out differently) or
    /// is counted and collected. Answers true for the error branch, where the ball only goes back.
    /// </summary>
    /// <remarks>
    /// Only the tool's own balls leave records: a sweep's landings are collected, a replay's are
    /// compared. A landing during a replay of a ball the replay did not fire (a sweep's late ball,
    /// a game shot) is no error of the replay.
    /// </remarks>
    public bool TakeLanding(PlinkoBallItem ball, ShotTestDataS record)
    {
        bool isRight = record.ResultKey == ball.shotDataStr;
        AddResult(isRight);
        bool replayed = _replayBalls.Remove(ball);
        bool swept = _sweepBalls.Remove(ball);
        if (replayed)
        {
            ReplayVerified++;
        }
        if (!isRight && isInDataCheck && replayed)
        {
            ReplayErrors++;
            StartNextShot(record);
            return true;
        }
        RemoveItemFromCurList(ball);
        AddResultCount();
        if (swept)
        {
            AddTestData(record);
        }
        return false;
    }

    /// <summary>A ball went back to the pool: a replayed one that never landed is a way that did not come back.</summary>
    public void OnBallGivenBack(PlinkoBallItem ball)
    {
        _sweepBalls.Remove(ball);
        if (_replayBalls.Count == 0 || !_replayBalls.Remove(ball))
        {
            return;
        }
        ReplayVerified++;
        ReplayLost++;
        ReplayErrors++;
        var record = ball.dataS;
        EngineLog.Warning("PlinkoBallTestManager: replayed way " + record.ToolKey + " did not land within the recycle time.");
        StartNextShot(record);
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

    /// <summary>A way that did not reproduce: kept once per key.</summary>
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

    public void RemoveItemFromCurList(PlinkoBallItem ball)
    {
        if (curShotPlinkoBallDic.TryGetValue(ball.dataS.ToolKey, out var list))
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
        foreach (var list in curShotPlinkoBallDic.Values)
        {
            if (list.Count == 0)
            {
                canShot = true;
                break;
            }
        }
    }

    /// <summary>Collects a landing under its launcher and under its result + 100; a replay collects nothing.</summary>
    public void AddTestData(ShotTestDataS record)
    {
        if (isInDataCheck)
        {
            return;
        }
        Collect(record.shotMachineId, record);
        Collect((int)record.resultType + ResultKeyBase, record);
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

    /// <summary>Parses the text as a float into <see cref="waitTime"/>; unparsable text leaves 0.</summary>
    public void WaitTimeChange(string text) =>
        waitTime = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;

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
    public void ClearCurPlinkoBallList()
    {
        if (!curShowDataKeyQueue.TryDequeue(out var key))
        {
            return;
        }
        if (curShotPlinkoBallDic.Remove(key, out var balls))
        {
            for (int i = balls.Count - 1; i >= 0; i--)
            {
                if (balls[i] is { IsAlive: true } ball && !ball.isRecycle)
                {
                    ball.RecycleItem();
                }
            }
        }
    }

    public void RemoveAllTestData()
    {
        testDataDic.Clear();
        errorShotDataClass.List.Clear();
        errorShotDataDic.Clear();
    }

    /// <summary>Takes every body on <see cref="boarderGO"/> and below it out of the physics.</summary>
    public void ResetBoarderPhy()
    {
        if (boarderGO is null || !boarderGO.IsAlive)
        {
            EngineLog.Warning("PlinkoBallTestManager: no boarderGO is set; no body is removed before the replay.");
            return;
        }
        var bodies = boarderGO.GetComponentsInChildren<DetfixPhysicsBaseEntity>(includeInactive: true);
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].RemoveSelfFromPhyWorld();
            EngineLog.Info("从物理引擎中移除成功：" + bodies[i].Node.Name);
        }
    }

    /// <summary>The readout's text, its place (x, y, width, height), font size and colour; the tool's own GUI pass draws nothing.</summary>
    public (string Text, float X, float Y, float Width, float Height, int FontSize, bool Green) ShowRightPercent() => (
        "PlinkoBallResult: " + string.Format(CultureInfo.InvariantCulture, "error {0},right {1}, percent {2}", errorCount, rightCount, percent),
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

    /// <summary>Every result has at least <see cref="CompleteCount"/> landings. Filter landings (result 0) do not count.</summary>
    public bool IsComplete()
    {
        for (int r = 1; r <= ResultCount; r++)
        {
            if (!testDataDic.TryGetValue(r + ResultKeyBase, out var list) || list.Count < CompleteCount)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One log line per result list: prefix, "结果为R的有：" and the list as JSON.</summary>
    public void PrintTestDataDic(string prefix)
    {
        foreach (var (key, list) in testDataDic)
        {
            if (key > ResultKeyBase)
            {
                EngineLog.Info(prefix + string.Format(CultureInfo.InvariantCulture, "结果为{0}的有：", key - ResultKeyBase) + ShotWayFiles.ToJsonArray(list));
            }
        }
    }

    void EndAutoRun(PlinkoAutoRunState state)
    {
        AutoRunState = state;
        AutoRunEnded?.Invoke(state);
    }
}
