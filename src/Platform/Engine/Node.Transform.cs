using System.Numerics;

namespace Platform.Engine;

// The transform. Matrices follow System.Numerics' row-vector convention (v * M): a node's local
// matrix is Scale * Rotation * Translation and its world matrix is local * parent world.
// Euler angles are degrees applied Z first, then X, then Y.
public sealed partial class Node
{
    Vector3 _localPosition;
    Quaternion _localRotation;
    Vector3 _localScale;
    Matrix4x4 _localToWorld;
    Matrix4x4 _worldToLocal;
    bool _worldDirty;
    int _changedFrame;

    // Scratch for the transform walks (main thread only; none of them calls out while it holds one).
    static readonly List<Node> s_refreshChain = new();
    static readonly List<Node> s_ancestry = new();
    static readonly Stack<Node> s_markStack = new();

    void InitTransform()
    {
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        _worldDirty = true;
        _changedFrame = -1;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkTransformDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkTransformDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkTransformDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }
            var chain = Ancestry();
            var rotation = chain[^1]._localRotation;
            for (int i = chain.Count - 2; i >= 0; i--)
            {
                rotation = Quaternion.Normalize(rotation * chain[i]._localRotation);
            }
            chain.Clear();
            return rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the tree (rotation skew ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var chain = Ancestry();
            var scale = chain[^1]._localScale;
            for (int i = chain.Count - 2; i >= 0; i--)
            {
                scale *= chain[i]._localScale;
            }
            chain.Clear();
            return scale;
        }
    }

    /// <summary>The node's world forward (+Z) axis.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.FromTo(Vector3.UnitZ, value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshWorld();
            return _localToWorld;
        }
    }

    /// <summary>Inverse of <see cref="LocalToWorld"/>; a zero scale on any axis inverts as 1, so it never holds NaN.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            RefreshWorld();
            return _worldToLocal;
        }
    }

    /// <summary>True from a change of this node's (or an ancestor's) transform to the end of that frame.</summary>
    public bool HasChanged
    {
        get => _changedFrame == World.FrameCount;
        set => _changedFrame = value ? World.FrameCount : -1;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    void SetLossyScale(Vector3 world)
    {
        if (_parent is null)
        {
            LocalScale = world;
            return;
        }
        var p = _parent.LossyScale;
        LocalScale = new Vector3(SafeDivide(world.X, p.X), SafeDivide(world.Y, p.Y), SafeDivide(world.Z, p.Z));
    }

    static float SafeDivide(float a, float b) => b == 0 ? a : a / b;

    void MarkTransformDirty()
    {
        // A loop over an explicit stack rather than recursion: chains of nodes can be deeper than
        // the thread's stack.
        int frame = World.FrameCount;
        var pending = s_markStack;
        pending.Push(this);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node._worldDirty && node._changedFrame == frame)
            {
                // Already dirty this frame, and so is every descendant.
                continue;
            }
            node._worldDirty = true;
            node._changedFrame = frame;
            var children = node._children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                pending.Push(children[i]);
            }
        }
    }

    void RefreshWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        // Marking dirties a whole subtree, so the dirty nodes above this one form an unbroken
        // chain: collect it upwards, then refresh it downwards, each node from its clean parent.
        // A loop, not recursion: chains of nodes can be deeper than the thread's stack.
        var chain = s_refreshChain;
        for (var node = this; node is not null && node._worldDirty; node = node._parent)
        {
            chain.Add(node);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            chain[i].RefreshOwnWorld();
        }
        chain.Clear();
    }

    // The parent, if any, is already up to date.
    void RefreshOwnWorld()
    {
        var rotation = Matrix4x4.CreateFromQuaternion(_localRotation);
        var local = Matrix4x4.CreateScale(_localScale) * rotation * Matrix4x4.CreateTranslation(_localPosition);
        var inverseScale = Matrix4x4.CreateScale(SafeInverse(_localScale.X), SafeInverse(_localScale.Y), SafeInverse(_localScale.Z));
        var inverseLocal = Matrix4x4.CreateTranslation(-_localPosition) * Matrix4x4.Transpose(rotation) * inverseScale;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldToLocal = inverseLocal;
        }
        else
        {
            _localToWorld = local * _parent._localToWorld;
            _worldToLocal = _parent._worldToLocal * inverseLocal;
        }
        _worldDirty = false;
    }

    // This node and its ancestors, bottom-up, in a shared list the caller clears after use.
    List<Node> Ancestry()
    {
        var chain = s_ancestry;
        chain.Clear();
        for (var node = this; node is not null; node = node._parent)
        {
            chain.Add(node);
        }
        return chain;
    }

    static float SafeInverse(float s) => s == 0 ? 1f : 1f / s;
}
