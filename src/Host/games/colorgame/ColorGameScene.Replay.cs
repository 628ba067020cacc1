using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Physics;

namespace Host.Games.ColorGame;

// The room side of a scene: a recorded roll replayed in game time, a contact notice to the
// scripts at each recorded contact, and the dice re-skinned so the faces the roll leaves on top
// show the colours the server decided.
public sealed partial class ColorGameScene
{
    // The re-skin waits this long (fixed-step seconds) so it happens while the dice tumble.
    const double ReskinAfter = 0.3;

    /// <summary>Index of the frame interpolated towards last; the next search starts here.</summary>
    public int lastAniIdx;

    /// <summary>Fixed-step seconds since the replay started, for the re-skin delay.</summary>
    public float colorTime;

    /// <summary>Game time the replay started.</summary>
    public double lastAniBeginTime;

    /// <summary>The wanted colours, one per die in slot order.</summary>
    public string[] resultColorsList = [];

    /// <summary>The re-skin is still due.</summary>
    public bool colorModelCanChange;

    /// <summary>The relay on the scene's own node that carries the contact notices.</summary>
    public UIEventHandle? uievent;

    public PhysicsAnimData? lastAniData;

    /// <summary>The roll whose top faces steer the re-skin.</summary>
    public PhysicsAnimData? simulationColorAniData;

    /// <summary>
    /// Replays <paramref name="data"/> with the colours in <paramref name="colorList"/> ("red,blue,green",
    /// one per die in slot order). Without a roll, or with a roll of no frames, the scene ends at once.
    /// </summary>
    public void DoRestar(PhysicsAnimData? data, string? colorList)
    {
        uievent ??= GetComponent<UIEventHandle>();
        var colours = (colorList ?? string.Empty).Split(',');
        if (data is null)
        {
            State = ColorGameState.End;
            return;
        }
        if (data.frames.Count == 0)
        {
            EngineLog.Warning($"{Node.Name}: the roll to replay has no frames; the replay ends at once.");
            State = ColorGameState.End;
            return;
        }
        resultColorsList = colours;
        simulationColorAniData = data;
        colorModelCanChange = true;
        // Each replay waits its own full delay, whatever an earlier one left.
        colorTime = 0;
        handDrail?.ResetPostion();
        State = ColorGameState.RoomPlaying;
        BeginReAni(data);
    }

    /// <summary>Starts the motion of a replay: the dice leave the physics and go to the roll's first poses, and the tray spins.</summary>
    public void BeginReAni(PhysicsAnimData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lastAniBeginTime = Time.TimeSinceStart;
        lastAniData = data;
        lastAniIdx = 0;
        if (data.frames.Count == 0)
        {
            return;
        }
        var first = data.frames[0];
        first.used = true;
        for (int i = 0; i < SlotCount; i++)
        {
            ref var slot = ref Slot(i);
            var cube = slot.cubeComponent;
            if (cube is null)
            {
                continue;
            }
            // The poses are written every frame: a collider or a moving body would fight them.
            var box = cube.GetComponent<BoxCollider3D>();
            if (box is not null)
            {
                EngineObject.Destroy(box);
            }
            var body = cube._Rigidbody;
            if (body is not null)
            {
                body.useGravity = false;
                body.isKinematic = true;
            }
            var (position, rotation) = Read(first, slot.posType);
            cube.DoReAni(position, rotation);
        }
        handDrail?.OnStart();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (State == ColorGameState.RoomPlaying)
        {
            DoReAni();
        }
    }

    /// <summary>One replay step at the current game time; past the roll's last frame the scene ends where it stands.</summary>
    public void DoReAni()
    {
        var data = lastAniData;
        if (data is null || data.frames.Count == 0)
        {
            State = ColorGameState.End;
            return;
        }
        var frames = data.frames;
        double t = Time.TimeSinceStart - lastAniBeginTime;
        if (frames[^1].time < t)
        {
            State = ColorGameState.End;
            return;
        }
        int i = Math.Max(lastAniIdx, 1);
        while (i < frames.Count && !(t < frames[i].time))
        {
            i++;
        }
        if (i >= frames.Count)
        {
            return;
        }
        var from = frames[i - 1];
        var to = frames[i];
        float span = to.time - from.time;
        float f = span > 0 ? Math.Clamp((float)((t - from.time) / span), 0f, 1f) : 1f;
        for (int k = 0; k < SlotCount; k++)
        {
            ref var slot = ref Slot(k);
            var cube = slot.cubeComponent;
            if (cube is null)
            {
                continue;
            }
            var (p0, r0) = Read(from, slot.posType);
            var (p1, r1) = Read(to, slot.posType);
            cube.DoReAni(Vector3.Lerp(p0, p1, f), Quaternion.Lerp(r0, r1, f));
        }
        if (to.isCollision)
        {
            uievent?.HandleCollisionEnter();
            to.isCollision = false;
        }
        lastAniIdx = i;
    }

    void ReskinTimerStep()
    {
        colorTime += Time.FixedDeltaTime;
        if ((double)colorTime > ReskinAfter)
        {
            ResetCubeModel();
            colorModelCanChange = false;
            colorTime = 0;
        }
    }

    /// <summary>Turns every die's model so its top face shows its wanted colour; a die without a colour stays as it is.</summary>
    public void ResetCubeModel()
    {
        var data = simulationColorAniData;
        if (data is null)
        {
            return;
        }
        for (int k = 0; k < SlotCount; k++)
        {
            var cube = Slot(k).cubeComponent;
            if (cube is null)
            {
                continue;
            }
            if (k >= resultColorsList.Length || k >= data.top.Length)
            {
                EngineLog.Warning($"{Node.Name}: no colour for die {k}; it keeps its colours.");
                continue;
            }
            cube.ResetCubeModel(resultColorsList[k], data.top[k]);
        }
    }

    /// <summary>Sets the die count, shows the room lights only in a room and gives the dice random skins; the shown set stays.</summary>
    public void SetIsGameRoom(bool isInRoom, int cubeNum)
    {
        this.cubeNum = cubeNum;
        topLight?.SetActive(isInRoom);
        flatLight?.SetActive(isInRoom);
        SetRandomCube();
    }

    /// <summary>A random face and colour for every die of the set.</summary>
    public void SetRandomCube()
    {
        // The plus set draws for its top row first.
        ReadOnlySpan<int> plusOrder = [3, 4, 5, 0, 1, 2];
        for (int n = 0; n < SlotCount; n++)
        {
            int k = cubeNum == 6 ? plusOrder[n] : n;
            var cube = Slot(k).cubeComponent;
            int panel = EngineRandom.Range(1, 7);
            int colour = EngineRandom.Range(0, 6);
            cube?.ResetCubeModel(ColorGameCube.Colours[colour], panel);
        }
    }

    /// <summary>Every die back at its origin, the tray back in its pose, then random skins.</summary>
    public void ResetCube2Random()
    {
        for (int k = 0; k < SlotCount; k++)
        {
            Slot(k).cubeComponent?.ResetToOrigin();
        }
        handDrail?.ResetPostion();
        SetRandomCube();
    }

    static (Vector3 Position, Quaternion Rotation) Read(AnimFrame frame, CubePosType slot) => slot switch
    {
        CubePosType.TopLeft => (frame.ltp, frame.ltr),
        CubePosType.TopMid => (frame.mtp, frame.mtr),
        CubePosType.TopRight => (frame.rtp, frame.rtr),
        CubePosType.BottomLeft => (frame.lp, frame.lr),
        CubePosType.BottomMid => (frame.mp, frame.mr),
        _ => (frame.rp, frame.rr),
    };
}
