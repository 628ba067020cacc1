using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.Slots;

/// <summary>
/// One reel of a slot machine: R + 1 pooled cells over a looping strip of symbol names. Spinning
/// scrolls the reel node; each symbol step S it jumps back one step while its cells move down a
/// row, a strip symbol entering at the hidden top cell R and cell 0 going back to the pool. A stop
/// order runs on through 2R − 1 strip symbols, lets the R results in (results[j] ends in row j + 1)
/// and one more strip symbol, overshoots its rest by the controller's damping height and eases
/// back. Only vertical reels spinning top to bottom can finish a stop, so no other set-up is
/// accepted. Events reach the scripts through the UI event binding. Main thread only: everything
/// runs in the per-frame hook, and a script handler of an event runs inside it.
/// </summary>
/// <remarks>
/// Notation: R = controller rowCount, C = colCount, S = symbolSizePlusMargin. Cell k is row k + 1
/// at symbolPos[k]; row 1 is the bottom row.
/// </remarks>
[ScriptVisible]
public partial class SlotsReel : Behaviour, UIEventHandle.ISlotsReelSource
{
    // The longest step a frame may take, in symbol steps: below 1, so one frame never owes two shifts.
    const float MaxStepFraction = 0.95f;

    // stopOffset during the run-up, before the results start to enter.
    const int RunUp = -2;

    /// <summary>The machine; set in the template.</summary>
    [TemplateField]
    public SlotsController? controller;

    /// <summary>The last free-spin speed.</summary>
    public float speed;

    /// <summary>Local position of each cell index, at least R + 1 of them, S apart and rising from index 0.</summary>
    [TemplateField]
    public Vector3[] symbolPos = [];

    /// <summary>The cells, index = row − 1; index R is the hidden entry cell.</summary>
    [NonCopied]
    public SlotsCell[] slotsCells = [];

    public bool inSpin;

    public bool inStop;

    public bool inDamping;

    /// <summary>Stop progress: −2 in the run-up, then −1, 0, … up to R once the results are in.</summary>
    public int stopOffset;

    /// <summary>The cells have been built (the first <see cref="InitData"/>).</summary>
    public bool isFirstInit;

    /// <summary>Distance moved since the last step reset.</summary>
    public float moveOffset;

    /// <summary>Spin seconds since the last <see cref="Spin"/> (frame time × speed level).</summary>
    public float spinLastTime;

    /// <summary>Ease-back seconds.</summary>
    public float dampingLastTime;

    /// <summary>The strip.</summary>
    public string[] showReel = [];

    /// <summary>The next strip index to enter; it moves backwards and wraps from −1 to the last index.</summary>
    public int showImgIdx;

    /// <summary>The current stop's results, bottom row first.</summary>
    public string[] results = [];

    /// <summary>The reel's column, set by <see cref="InitData"/>.</summary>
    public int col;

    /// <summary>Kept for the scripts; the host does not read it.</summary>
    public int row;

    /// <summary>Where the ease-back starts: the rest position moved by the damping height against the spin.</summary>
    public Vector3 dampingTo;

    /// <summary>The long picture still taking parts, or none.</summary>
    [NonCopied]
    public SlotsCell? longPicCell;

    /// <summary>Every long picture on the reel, in the order they were made.</summary>
    [NonCopied]
    public List<SlotsCell> longPicCellList = new();

    /// <summary>Parts that entered after the current picture's first.</summary>
    public int SpinCount;

    /// <summary>What the strip held where a stop planted its bottom result's part.</summary>
    public string? editShowReelSymbolName;

    /// <summary>Where the planted part sits in the strip; −1 for none.</summary>
    public int editLastIdx = -1;

    /// <summary>Strip symbols still to run through before the results.</summary>
    public int readyStopCount;

    /// <summary>The rest position: captured when the component is created and again by <see cref="InitData"/>.</summary>
    public Vector3 defaultPos;

    /// <summary>"SlotSetSprite": a result has entered and been placed (the cell).</summary>
    public event Action<Node>? onSetSprite;

    /// <summary>"SlotReelEndSpin": the reel is at rest after a stop (the reel).</summary>
    public event Action<Node>? stopedCallBack;

    /// <summary>"SlotReelInit": first layout, for each visible cell, before its "InstanceSymbol" (the cell).</summary>
    public event Action<Node>? initCallBack;

    /// <summary>"InstanceSymbol": a cell or a long picture has been placed (that node).</summary>
    public event Action<Node>? instanceSymbolCallBack;

    /// <summary>"StartDamping": the ease-back begins, once a stop (the reel).</summary>
    public event Action<Node>? startDampingCallBack;

    /// <summary>"ResetSlotsBoard": a board reset placed a cell, after its "InstanceSymbol" (the cell).</summary>
    public event Action<Node>? resetBoardCallBack;

    /// <summary>Neither spinning nor stopping.</summary>
    public bool Completed() => !inSpin && !inStop;

    /// <summary>The speed for the current spin time: the top speed shaped by the controller's curve.</summary>
    public float GetSpeed()
    {
        var c = Controller;
        if (c.speedCurve is null)
        {
            return c.spinSpeed;
        }
        return c.spinSpeed * c.speedCurve.Evaluate(Ratio(spinLastTime, c.spinLastTime));
    }

    /// <summary>The ease-back position for the current ease-back time, from <see cref="dampingTo"/> to the rest position.</summary>
    public Vector3 GetDampingPos()
    {
        var c = Controller;
        float t = Ratio(dampingLastTime, c.dampingLastTime);
        float blend = c.dampingSpeedCurve?.Evaluate(t) ?? Math.Clamp(t, 0f, 1f);
        return dampingTo * (1f - blend) + defaultPos * blend;
    }

    /// <summary>Replaces the strip only.</summary>
    public void SetShowReel(string[] showReel) => this.showReel = showReel ?? [];

    /// <summary>Starts spinning from wherever the reel is; a part planted by the last stop goes back into the strip.</summary>
    public void Spin()
    {
        spinLastTime = 0f;
        dampingLastTime = 0f;
        moveOffset = 0f;
        inDamping = false;
        inStop = false;
        readyStopCount = 0;
        stopOffset = RunUp;
        inSpin = true;
        if (editLastIdx != -1)
        {
            if (editLastIdx < showReel.Length)
            {
                showReel[editLastIdx] = editShowReelSymbolName ?? string.Empty;
            }
            editLastIdx = -1;
        }
    }

    /// <summary>
    /// Orders the stop on R result names, bottom row first. Ignored while a stop is under way and
    /// on a reel that is not spinning (no stop would ever be counted for it). The run-up ahead loses
    /// its long-symbol parts for good; when the bottom result is a part, a copy of it is planted
    /// that many symbols into the run-up (until the next <see cref="Spin"/>).
    /// </summary>
    public void StopSpin(string[] results)
    {
        var c = Controller;
        int r = c.rowCount;
        if (results is null || results.Length < r)
        {
            throw new ArgumentException($"A stop needs {r} results, one a visible row; got {results?.Length ?? 0}.", nameof(results));
        }
        if (inStop || !inSpin)
        {
            return;
        }
        this.results = results;
        inStop = true;
        readyStopCount = 2 * r - 1;
        var parts = c.longSymbolConfigDic;
        if (parts.Count == 0 || showReel.Length == 0)
        {
            return;
        }
        bool plant = parts.TryGetValue(results[0], out int plantAt);
        int idx = Wrap(showImgIdx);
        for (int j = 0; j < 2 * r - 1; j++)
        {
            if (parts.ContainsKey(showReel[idx]) && c.usingReplaceSymbols.Length > 0)
            {
                showReel[idx] = c.usingReplaceSymbols[EngineRandom.Range(0, c.usingReplaceSymbols.Length)];
            }
            if (plant && j == plantAt)
            {
                editShowReelSymbolName = showReel[idx];
                editLastIdx = idx;
                showReel[idx] = results[0];
            }
            idx = Wrap(idx - 1);
        }
    }

    /// <summary>Creation hook: the rest position as the template left it.</summary>
    protected override void Awake() => defaultPos = Node.LocalPosition;

    /// <summary>Per-frame phase: one frame of motion, at most one shift, and the stop's events.</summary>
    protected override void Update()
    {
        if (!inSpin || controller is null || !isFirstInit)
        {
            return;
        }
        var c = controller;
        int r = c.rowCount;
        float step = c.symbolSizePlusMargin;
        float dt = Time.DeltaTime * SlotsData.speedLevel;
        spinLastTime += dt;
        float currentSpeed = GetSpeed();
        float d = MathF.Min(dt * currentSpeed, MaxStepFraction * step);
        var pos = Node.LocalPosition;

        if (!inStop)
        {
            speed = currentSpeed;
            pos = CaCalculatePos(pos, d);
            moveOffset += d;
            if (moveOffset >= step)
            {
                pos = StepReset(pos, step);
                SymbolShiftDown(false, showImgIdx);
            }
        }
        else if (stopOffset < r)
        {
            pos = CaCalculatePos(pos, d);
            moveOffset += d;
            if (moveOffset >= step)
            {
                pos = StepReset(pos, step);
                if (stopOffset == RunUp)
                {
                    SymbolShiftDown(false, showImgIdx);
                    if (readyStopCount > 0)
                    {
                        readyStopCount--;
                    }
                }
                else
                {
                    int idx = stopOffset + 1;
                    if (idx < r)
                    {
                        SymbolShiftDown(true, idx);
                    }
                    else
                    {
                        SymbolShiftDown(false, showImgIdx);
                    }
                }
                if (readyStopCount == 0)
                {
                    stopOffset++;
                }
            }
        }
        else
        {
            if (!inDamping)
            {
                // Run-out: past the last shift the reel runs on until it has overshot its rest.
                pos = CaCalculatePos(pos, d);
                if (MathF.Abs(pos.Y - defaultPos.Y) >= c.dampingHeight)
                {
                    inDamping = true;
                    startDampingCallBack?.Invoke(Node);
                }
            }
            // The ease-back starts in the frame the overshoot is reached, so a zero ease-back time snaps at once.
            if (inDamping)
            {
                dampingLastTime += dt;
                if (c.dampingLastTime == 0f || dampingLastTime >= c.dampingLastTime)
                {
                    pos.Y = defaultPos.Y;
                    inSpin = false;
                    inStop = false;
                }
                else
                {
                    pos = GetDampingPos();
                }
            }
        }

        Node.LocalPosition = pos;
        if (!inSpin && !inStop)
        {
            stopedCallBack?.Invoke(Node);
            c.ReelStopped();
        }
    }

    SlotsController Controller => controller ?? throw new InvalidOperationException($"The reel '{Name}' has no controller.");

    NodePool Pool => Controller.ObjectPool ?? throw new InvalidOperationException($"The machine of reel '{Name}' has no node pool.");

    // Only vertical top-to-bottom reels are accepted, so motion is along local y, downwards.
    static Vector3 CaCalculatePos(Vector3 pos, float d) => new(pos.X, pos.Y - d, pos.Z);

    // The jump back by one step; the long pictures move down the same step so they stay put on screen.
    Vector3 StepReset(Vector3 pos, float step)
    {
        pos = CaCalculatePos(pos, -step);
        CarryLongPictures(step);
        moveOffset -= step;
        return pos;
    }

    int Wrap(int idx)
    {
        if (idx < 0)
        {
            return showReel.Length - 1;
        }
        return idx >= showReel.Length ? showReel.Length - 1 : idx;
    }

    static float Ratio(float time, float length) => length > 0f ? time / length : 1f;
}
