using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A poly-line through <see cref="positionCount"/> points, drawn as a strip of quads one per
/// segment: the line's width runs from <see cref="startWidth"/> at the first point to
/// <see cref="endWidth"/> at the last, and its colour from <see cref="startColor"/> to
/// <see cref="endColor"/>, both by the distance along the line. Corners are mitred, so a thick
/// line has no gaps at its bends; a bend sharper than the miter limit is cut at twice the half
/// width. Points and widths are in the node's space, or in world space with
/// <see cref="useWorldSpace"/>; the strip lies in the space's xy plane (each point keeps its z).
/// A line with fewer than two points draws nothing. No texture: the vertex colours, times the
/// material's colour, are drawn. Main thread only; drawing allocates nothing.
/// </summary>
[ScriptVisible]
public sealed class LineRenderer : Behaviour, IDrawSource
{
    /// <summary>How far a mitred corner may reach, in half widths, before it is cut.</summary>
    const float MiterLimit = 2f;

    static Material? s_material;

    Vector3[] _positions = new Vector3[4];
    int _count;

    /// <summary>Width at the first point, in the units of the line's space.</summary>
    [TemplateField]
    public float startWidth { get; set; } = 1f;

    /// <summary>Width at the last point.</summary>
    [TemplateField]
    public float endWidth { get; set; } = 1f;

    [TemplateField]
    public ColorF startColor { get; set; } = ColorF.White;

    [TemplateField]
    public ColorF endColor { get; set; } = ColorF.White;

    /// <summary>True: the points are world positions; false: they are in the node's space and move with it.</summary>
    [TemplateField]
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Order among draws of the same render queue.</summary>
    [TemplateField]
    public int sortingOrder { get; set; }

    /// <summary>The queue the line draws in; below 0 (the default) the material's own.</summary>
    [TemplateField]
    public int renderQueue { get; set; } = -1;

    /// <summary>The material drawn with; its colour tints the line.</summary>
    public Material material { get; set; } = SharedMaterial;

    /// <summary>How many points the line has. A larger count adds points at the origin; a smaller one drops the last ones.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            if (value > _count)
            {
                Array.Clear(_positions, _count, value - _count);
            }
            _count = value;
        }
    }

    Node IDrawSource.Node => Node;

    static Material SharedMaterial => s_material ??= new Material(Shader.Default) { Name = "Line" };

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="positionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="positionCount"/>.</exception>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Sets the first points from the array (as many as the line has, or as the array holds); the count stays.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        SetPositions(positions.AsSpan());
    }

    /// <summary>Sets the first points from the span (as many as the line has, or as the span holds); the count stays.</summary>
    [ScriptHidden]
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _count);
        positions[..n].CopyTo(_positions);
    }

    /// <summary>Enabled: drawn from now on.</summary>
    protected override void OnEnable() => SceneDrawer.AddSource(this);

    /// <summary>Disabled or destroyed: no longer drawn.</summary>
    protected override void OnDisable() => SceneDrawer.RemoveSource(this);

    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        int n = _count;
        if (n < 2)
        {
            return;
        }
        var toScreen = useWorldSpace ? worldToScreen : Node.LocalToWorld * worldToScreen;
        float total = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Planar(_positions[i] - _positions[i - 1]).Length();
        }
        var tint = material.color;
        int first = list.Reserve((n - 1) * 4, out var positions, out var uvs, out var colors);
        uvs.Clear();
        float along = 0f;
        var offset = Offset(0, along, total, out var color);
        for (int i = 0; i < n - 1; i++)
        {
            along += Planar(_positions[i + 1] - _positions[i]).Length();
            var nextOffset = Offset(i + 1, along, total, out var nextColor);
            int v = i * 4;
            // Right side, left side at this point, then left and right at the next one.
            positions[v] = Project(toScreen, _positions[i], -offset);
            positions[v + 1] = Project(toScreen, _positions[i], offset);
            positions[v + 2] = Project(toScreen, _positions[i + 1], nextOffset);
            positions[v + 3] = Project(toScreen, _positions[i + 1], -nextOffset);
            var a = (color * tint).ToRgba();
            var b = (nextColor * tint).ToRgba();
            colors[v] = a;
            colors[v + 1] = a;
            colors[v + 2] = b;
            colors[v + 3] = b;
            offset = nextOffset;
            color = nextColor;
        }
        var m = material;
        list.AddItem(m, null, renderQueue >= 0 ? renderQueue : m.renderQueue, sortingOrder, first, (n - 1) * 4, null, this);
    }

    /// <summary>
    /// The half-width offset at point i, towards the left of the line: along the normal of its one
    /// segment at the ends, along the bisector of the two segments' normals at a corner, lengthened
    /// so both edges stay parallel to their segments (up to the miter limit). Segments of no length
    /// take the direction of their neighbours.
    /// </summary>
    Vector2 Offset(int i, float along, float total, out ColorF color)
    {
        float t = total > 0f ? along / total : 0f;
        color = ColorF.Lerp(startColor, endColor, t);
        float half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
        var before = Direction(i, -1);
        var after = Direction(i, 1);
        if (before == Vector2.Zero && after == Vector2.Zero)
        {
            return Vector2.Zero;
        }
        if (before == Vector2.Zero)
        {
            return Left(after) * half;
        }
        if (after == Vector2.Zero)
        {
            return Left(before) * half;
        }
        var sum = Left(before) + Left(after);
        float length = sum.Length();
        if (length < 1e-6f)
        {
            // The line turns straight back: a square end.
            return Left(before) * half;
        }
        var bisector = sum / length;
        float cos = Vector2.Dot(bisector, Left(before));
        float reach = MathF.Min(half / MathF.Max(cos, 1e-6f), half * MiterLimit);
        return bisector * reach;
    }

    // The unit direction from point i to the nearest point in that direction (-1 or +1) that lies
    // elsewhere, pointing along the line; zero at an end or when all such points coincide.
    Vector2 Direction(int i, int step)
    {
        for (int j = i + step; j >= 0 && j < _count; j += step)
        {
            var d = Planar(step > 0 ? _positions[j] - _positions[i] : _positions[i] - _positions[j]);
            float length = d.Length();
            if (length > 1e-6f)
            {
                return d / length;
            }
        }
        return Vector2.Zero;
    }

    static Vector2 Left(Vector2 direction) => new(-direction.Y, direction.X);

    static Vector2 Planar(Vector3 v) => new(v.X, v.Y);

    static Vector2 Project(in Matrix4x4 toScreen, Vector3 point, Vector2 offset)
    {
        var p = Vector3.Transform(new Vector3(point.X + offset.X, point.Y + offset.Y, point.Z), toScreen);
        return new Vector2(p.X, p.Y);
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        }
    }

    void EnsureCapacity(int count)
    {
        if (count > _positions.Length)
        {
            Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
        }
    }
}
