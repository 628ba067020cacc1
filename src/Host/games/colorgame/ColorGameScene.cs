using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scene3D;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// One dice scene: three dice (the classic set) or six (the plus set) in a tray above a floor.
/// Hidden, it throws its dice and records the roll one frame per fixed step until every die
/// rests with a face flat on top; in a game room it replays a recorded roll. A component on the
/// scene template's root. Main thread only: the throw comes from the scripts or the generator in
/// the per-frame phase, the record from the fixed-step hook that runs before each physics step,
/// so every frame holds the poses the previous step left.
/// </summary>
[ScriptVisible]
public sealed partial class ColorGameScene : Behaviour
{
    // Nothing is judged before this many seconds of fixed steps; past the limit the roll is given up.
    const float JudgeAfter = 3f;
    const float GiveUpAfter = 15f;

    /// <summary>Die count, 3 or 6.</summary>
    [TemplateField]
    public int cubeNum = 3;

    /// <summary>Lights shown only in a game room.</summary>
    public Node? topLight;

    public Node? flatLight;

    public Node? handDrailObj;

    public Node? classicCubesObj;

    public Node? plusCubesObj;

    public CubeData ClassicCubeLeft;
    public CubeData ClassicCubeCenter;
    public CubeData ClassicCubeRight;
    public CubeData PlusCubeTopLeft;
    public CubeData PlusCubeTopMid;
    public CubeData PlusCubeTopRight;
    public CubeData PlusCubeBottomLeft;
    public CubeData PlusCubeBottomMid;
    public CubeData PlusCubeBottomRight;

    /// <summary>Fixed-step seconds since the throw.</summary>
    public float timePassed;

    public handdrail? handDrail;

    /// <summary>The roll being recorded, or the last one recorded.</summary>
    public PhysicsAnimData? curAnimData;

    public ColorGameState State = ColorGameState.NotStart;

    public int GameState
    {
        get => (int)State;
        set => State = (ColorGameState)value;
    }

    public int sceneType => cubeNum;

    /// <summary>Dice of the current set, in slot order.</summary>
    int SlotCount => cubeNum == 3 ? 3 : cubeNum == 6 ? 6 : 0;

    // Slot order of the set: the plus set bottom row first, then its top row.
    ref CubeData Slot(int index)
    {
        if (cubeNum == 6)
        {
            switch (index)
            {
                case 0: return ref PlusCubeBottomLeft;
                case 1: return ref PlusCubeBottomMid;
                case 2: return ref PlusCubeBottomRight;
                case 3: return ref PlusCubeTopLeft;
                case 4: return ref PlusCubeTopMid;
                default: return ref PlusCubeTopRight;
            }
        }
        switch (index)
        {
            case 0: return ref ClassicCubeLeft;
            case 1: return ref ClassicCubeCenter;
            default: return ref ClassicCubeRight;
        }
    }

    /// <summary>Prepares the scene for a die count: shows its set, puts its dice at their origins and finds the tray.</summary>
    public void InitScene(int cubeNum)
    {
        this.cubeNum = cubeNum;
        SetCubesActive();
        for (int i = 0; i < SlotCount; i++)
        {
            ref var slot = ref Slot(i);
            // A slot without its component finds it on the die node and keeps it, then goes on
            // like the others: a die left at (0, 0, 0) would start the first throw inside its neighbours.
            if (slot.cubeComponent is null || EngineObject.IsNone(slot.cubeComponent))
            {
                slot.cubeComponent = slot.cubeObj?.GetComponent<ColorGameCube>();
                if (slot.cubeComponent is null)
                {
                    continue;
                }
            }
            slot.cubeComponent.OriginPos = slot.pos;
            slot.cubeComponent.ResetToOrigin();
        }
        handDrail = handDrailObj?.GetComponent<handdrail>();
    }

    /// <summary>Shows the three-dice set only for 3 dice and the six-dice set only for 6.</summary>
    public void SetCubesActive()
    {
        classicCubesObj?.SetActive(cubeNum == 3);
        plusCubesObj?.SetActive(cubeNum == 6);
    }

    /// <summary>One random throw component: 0.001..2 or −1.999..−0.001, never 0.</summary>
    public static float GetRandomForceValue()
    {
        int n = EngineRandom.Range(1, 4000);
        float x = n / 1000f;
        return x <= 2 ? x : 2 - x;
    }

    /// <summary>Throws every die of the set and starts a new recording with its first frame.</summary>
    public void StartGame()
    {
        curAnimData = new PhysicsAnimData { sceneType = cubeNum };
        timePassed = 0;
        State = ColorGameState.Playing;
        for (int i = 0; i < SlotCount; i++)
        {
            RollStart(ref Slot(i));
        }
        if (handDrail is not null)
        {
            handDrail.ResetPostion();
            handDrail.OnStart();
        }
        RecordFrame();
    }

    void RollStart(ref CubeData slot)
    {
        var cube = slot.cubeComponent;
        if (cube is null)
        {
            return;
        }
        float y, z;
        if (cubeNum == 3)
        {
            (y, z) = (-9f, 0f);
        }
        else if (slot.isTop)
        {
            (y, z) = (-6f, -4f);
        }
        else
        {
            (y, z) = (-8f, -10f);
        }
        float r1 = GetRandomForceValue();
        float r2 = GetRandomForceValue();
        cube.ResetToOrigin();
        cube.StartGame(new Vector3(r1, y, z + r2));
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        timePassed += Time.FixedDeltaTime;
        if (State == ColorGameState.Playing)
        {
            PlayingStateUpdate();
        }
        else if (State == ColorGameState.RoomPlaying && colorModelCanChange)
        {
            ReskinTimerStep();
        }
    }

    void PlayingStateUpdate()
    {
        RecordFrame();
        if (timePassed < JudgeAfter)
        {
            return;
        }
        if (timePassed > GiveUpAfter)
        {
            InitScene(cubeNum);
            // Given up: the dice stop where they were put back, instead of drifting on with
            // gravity off until the next throw adds its impulse to what is left.
            // The tray goes back too, or dice put back inside a tipped tray are pushed away by it.
            for (int i = 0; i < SlotCount; i++)
            {
                Slot(i).cubeComponent?.Freeze();
            }
            handDrail?.ResetPostion();
            State = ColorGameState.FatalError;
            return;
        }
        if (IsStopped() && IsCorrectEnd())
        {
            SetTopValue();
            State = ColorGameState.End;
            if (cubeNum == 6)
            {
                EngineLog.Info("PLus Six +1");
            }
        }
        else if (IsStopped())
        {
            State = ColorGameState.Failed;
        }
    }

    void SetTopValue()
    {
        var roll = curAnimData;
        if (roll is null)
        {
            return;
        }
        if (cubeNum == 6 && AllDice())
        {
            roll.SetTopValue(PlusCubeTopLeft.cubeComponent!, PlusCubeTopMid.cubeComponent!, PlusCubeTopRight.cubeComponent!,
                PlusCubeBottomLeft.cubeComponent!, PlusCubeBottomMid.cubeComponent!, PlusCubeBottomRight.cubeComponent!);
        }
        else if (cubeNum == 3 && AllDice())
        {
            roll.SetTopValue(ClassicCubeLeft.cubeComponent!, ClassicCubeCenter.cubeComponent!, ClassicCubeRight.cubeComponent!);
        }
    }

    bool AllDice()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (Slot(i).cubeComponent is null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Appends one frame with every die's local pose and the contact flags gathered since the last one.</summary>
    public void RecordFrame()
    {
        var frame = new AnimFrame { time = timePassed };
        bool contact = false;
        for (int i = 0; i < SlotCount; i++)
        {
            ref var slot = ref Slot(i);
            var cube = slot.cubeComponent;
            if (cube is null)
            {
                continue;
            }
            var node = cube.Node;
            Write(frame, slot.posType, node.LocalPosition, node.LocalRotation);
            contact |= cube.isCollision;
            cube.isCollision = false;
        }
        frame.isCollision = contact;
        frame.used = false;
        curAnimData ??= new PhysicsAnimData { sceneType = cubeNum };
        curAnimData.frames.Add(frame);
    }

    static void Write(AnimFrame frame, CubePosType slot, Vector3 position, Quaternion rotation)
    {
        switch (slot)
        {
            case CubePosType.TopLeft:
                frame.ltp = position;
                frame.ltr = rotation;
                break;
            case CubePosType.TopMid:
                frame.mtp = position;
                frame.mtr = rotation;
                break;
            case CubePosType.TopRight:
                frame.rtp = position;
                frame.rtr = rotation;
                break;
            case CubePosType.BottomLeft:
                frame.lp = position;
                frame.lr = rotation;
                break;
            case CubePosType.BottomMid:
                frame.mp = position;
                frame.mr = rotation;
                break;
            default:
                frame.rp = position;
                frame.rr = rotation;
                break;
        }
    }

    /// <summary>Every die of the set is at rest; true for a count other than 3 or 6.</summary>
    public bool IsStopped()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var cube = Slot(i).cubeComponent;
            if (cube is null || !cube.IsStopped())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Every die of the set is at rest and flat; false for a count other than 3 or 6.</summary>
    public bool IsCorrectEnd()
    {
        if (SlotCount == 0)
        {
            return false;
        }
        for (int i = 0; i < SlotCount; i++)
        {
            var cube = Slot(i).cubeComponent;
            if (cube is null || !cube.IsCorrectEnd())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The finished roll, or null unless the scene is in End.</summary>
    public PhysicsAnimData? GetAnimData() => State == ColorGameState.End ? curAnimData : null;

    public bool isGameStop() => State == ColorGameState.End;

    /// <summary>The server text of a roll; it does not read the scene.</summary>
    public string GetFrameData(PhysicsAnimData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.ReturnStringToServer();
    }

    /// <summary>Destroys the scene's root node at the end of the frame.</summary>
    public void DestroySelf() => EngineObject.Destroy(Node);

    /// <summary>
    /// Keeps a scene that only records off the screen: its cameras, lights and renderers are
    /// switched off, so nothing of it is ever drawn, wherever it stands.
    /// </summary>
    internal void HideFromScreen()
    {
        foreach (var camera in Node.GetComponentsInChildren<Camera>(includeInactive: true))
        {
            camera.Enabled = false;
        }
        foreach (var shape in Node.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            shape.Enabled = false;
        }
        foreach (var light in Node.GetComponentsInChildren<Light>(includeInactive: true))
        {
            light.Enabled = false;
        }
    }
}
