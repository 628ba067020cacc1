using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// The dice tray: a short spin about the world X axis that tips the dice out, and the pose it
/// goes back to. Its node carries a kinematic body, so the spin pushes the dice. The spin is
/// frame-time driven. Main thread only.
/// </summary>
[ScriptVisible]
// The scene templates and scripts know the component by this lower-case name.
#pragma warning disable CS8981
public sealed class handdrail : Behaviour, IMessageReceiver
#pragma warning restore CS8981
{
    // The spin stops once it has run this long: about 108 degrees, plus up to one frame.
    const float SpinSeconds = 0.3f;
    const float DegreesPerSecond = 360f;

    public Vector3 originPos;

    public Quaternion originRotate = Quaternion.Identity;

    public float countTime;

    public bool isBeginRotate;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        originPos = Node.LocalPosition;
        originRotate = Node.LocalRotation;
    }

    /// <summary>Back to the pose taken when the tray was enabled.</summary>
    public void ResetPostion()
    {
        Node.LocalPosition = originPos;
        Node.LocalRotation = originRotate;
    }

    public void OnStart()
    {
        isBeginRotate = true;
        countTime = 0;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!isBeginRotate)
        {
            return;
        }
        if (countTime > SpinSeconds)
        {
            isBeginRotate = false;
            return;
        }
        float dt = Time.DeltaTime;
        countTime += dt;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, DegreesPerSecond * dt * (MathF.PI / 180f));
        Node.Rotation = turn * Node.Rotation;
    }

    /// <inheritdoc/>
    [ScriptHidden]
    public bool ReceiveMessage(string message, object? argument)
    {
        switch (message)
        {
            case "ResetPostion":
                ResetPostion();
                return true;
            case "OnStart":
                OnStart();
                return true;
            default:
                return false;
        }
    }
}
