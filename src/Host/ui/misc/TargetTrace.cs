using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// Flies its node along a homing arc from a start node to a target node, in the fixed physics
/// step: the speed grows by <see cref="aSpeed"/> each step, and the heading turns towards an aim
/// point that rides above (or below) the target by a share of the remaining distance, tighter as the
/// node closes in. <see cref="onFinish"/> hears 1 once within <see cref="minNotifyDis"/>, then 0
/// when the flight ends (within <see cref="minDestroyDis"/>, or when either node is gone), reported
/// to the scripts as "OnTraceAnimFinish". Main thread only.
/// </summary>
[ScriptVisible]
public sealed class TargetTrace : Behaviour, UIEventHandle.ITraceFinishSource
{
    [TemplateField]
    public float startSpeed = 5f;

    [TemplateField]
    public float aSpeed = 1.02f;

    [TemplateField]
    public float minNotifyDis = 0.12f;

    [TemplateField]
    public float minDestroyDis = 0.1f;

    [TemplateField]
    public float minAngleFactor = 0.005f;

    [TemplateField]
    public float heightFactor = 0.3f;

    [NonCopied]
    internal Node? startTF;

    [NonCopied]
    internal Node? animTF;

    [NonCopied]
    internal float mPointDis;

    [NonCopied]
    internal float mStartSpeed;

    [NonCopied]
    internal Node? mTargetGO;

    [NonCopied]
    internal Vector3 mTargetPos;

    [NonCopied]
    internal int mDirect = 1;

    [NonCopied]
    internal bool mIsCallBack;

    [NonCopied]
    internal bool mIsAutoDestroy;

    [NonCopied]
    internal Vector3 mDisVec;

    [NonCopied]
    internal Vector3 mTarget;

    [NonCopied]
    internal float mShadowDis;

    [NonCopied]
    internal float t;

    [NonCopied]
    internal float a = 1.02f;

    /// <summary>1 once when near the target, 0 when the flight ends.</summary>
    public event Action<int>? onFinish;

    /// <summary>Starts a flight from the start node's place towards the target, activating the node.</summary>
    public void Trace(Node start, Node target, bool isAutoDestroy)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(target);
        startTF = start;
        animTF = target;
        mIsAutoDestroy = isAutoDestroy;
        mStartSpeed = startSpeed / 10f;
        mPointDis = Vector3.Distance(start.Position, target.Position);
        Node.Position = start.Position;
        Node.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        mDirect = target.Position.Y < 0f ? 1 : -1;
        mIsCallBack = false;
        a = aSpeed;
        Node.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        mTargetGO = new Node("targetGO");
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (mTargetGO is { IsAlive: true })
        {
            Destroy(mTargetGO);
        }
        mTargetGO = null;
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (startTF is not { IsAlive: true } || animTF is not { IsAlive: true })
        {
            End();
            return;
        }
        var own = Node.Position;
        var targetPos = animTF.Position;
        mDisVec = new Vector3(own.X, own.Y, startTF.Position.Z);
        mShadowDis = Vector3.Distance(mDisVec, targetPos);
        mTargetPos = new Vector3(targetPos.X, targetPos.Y + mShadowDis * mDirect * heightFactor * 2f, -mShadowDis * heightFactor);
        if (mTargetGO is { IsAlive: true })
        {
            mTargetGO.Position = mTargetPos;
        }
        var toAim = mTargetPos - own;
        mTarget = toAim.LengthSquared() > 0f ? Vector3.Normalize(toAim) : Vector3.Zero;
        var forward = Node.Forward;
        if (mTarget != Vector3.Zero && AngleDegrees(forward, mTarget) != 0f)
        {
            float ratio = mPointDis > 0f ? (mPointDis - mShadowDis) / mPointDis : 1f;
            t = MathF.Max(minAngleFactor, ratio) * a * 3f;
            Node.Forward = Vector3.Normalize(SlerpClamped(forward, mTarget, t));
        }
        mStartSpeed *= a;
        Node.Position += Node.Forward * mStartSpeed * Time.FixedDeltaTime;
        float d = Vector3.Distance(targetPos, Node.Position);
        if (d > minNotifyDis)
        {
            return;
        }
        if (!mIsCallBack && onFinish is not null)
        {
            mIsCallBack = true;
            onFinish(1);
        }
        if (d > minDestroyDis)
        {
            return;
        }
        End();
    }

    void End()
    {
        onFinish?.Invoke(0);
        Node.SetActive(false);
        if (mIsAutoDestroy)
        {
            Destroy(Node);
        }
    }

    static float AngleDegrees(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }

    // Spherical interpolation of directions with the fraction held to 0..1: the steering fraction
    // reaches about 3 near the target, and an unclamped turn would swing the node past its aim.
    internal static Vector3 SlerpClamped(Vector3 from, Vector3 to, float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        float lengthFrom = from.Length();
        float lengthTo = to.Length();
        if (lengthFrom < 1e-6f || lengthTo < 1e-6f)
        {
            return Vector3.Lerp(from, to, fraction);
        }
        var a = from / lengthFrom;
        var b = to / lengthTo;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot);
        float length = lengthFrom + (lengthTo - lengthFrom) * fraction;
        if (theta < 1e-5f)
        {
            return Vector3.Normalize(Vector3.Lerp(a, b, fraction)) * length;
        }
        Vector3 axis;
        if (MathF.PI - theta < 1e-5f)
        {
            // Opposite directions: any axis square to them turns one into the other.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        else
        {
            axis = Vector3.Cross(a, b);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * fraction);
        return Vector3.Transform(a, turn) * length;
    }
}
