using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Rendering;

/// <summary>
/// A view of the scene. Cameras draw in ascending <see cref="depth"/>, each the draw sources on
/// the layers of its <see cref="cullingMask"/>. An orthographic camera sees
/// <see cref="orthographicSize"/> world units above and below its node's position (the UI camera
/// uses 1, so the screen is 2 units high); in the draw list a perspective camera is projected
/// the same way, with its z dropped, while the 3D scene pass draws what it sees in perspective.
/// Camera space is left-handed as the engine's world is: x right, y up, z forward.
/// </summary>
[ScriptVisible]
public sealed class Camera : Behaviour
{
    // Closer than this a perspective projection loses its depth precision.
    const float MinPerspectiveNear = 0.01f;

    static readonly List<Camera> s_enabled = new();

    float _aspect;

    [TemplateField]
    public float depth { get; set; }

    /// <summary>One bit a layer; everything by default.</summary>
    [TemplateField]
    public int cullingMask { get; set; } = -1;

    [TemplateField]
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Depth;

    [TemplateField]
    public ColorF backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    [TemplateField]
    public bool orthographic { get; set; } = true;

    [TemplateField]
    public float orthographicSize { get; set; } = 1f;

    [TemplateField]
    public float fieldOfView { get; set; } = 60f;

    [TemplateField]
    public float nearClipPlane { get; set; } = -10f;

    [TemplateField]
    public float farClipPlane { get; set; } = 10f;

    /// <summary>Width over height of what the camera draws onto, unless set (until <see cref="ResetAspect"/>).</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect
            : targetTexture is { width: > 0, height: > 0 } target ? (float)target.width / target.height
            : Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;
        set => _aspect = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The part of what it draws onto that the camera fills, as fractions of its width and height from the top-left.</summary>
    public ScreenRect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Where the camera draws: a render texture instead of the screen, or the screen for none. A
    /// camera with a target is left out of the screen's frame; its own pass is built at the
    /// texture's size when it renders.
    /// </summary>
    public RenderTexture? targetTexture
    {
        get => IsNone(_target) ? null : _target;
        set => _target = value;
    }

    RenderTexture? _target;

    /// <summary>The program everything this camera draws is drawn with instead of its own, or null (see <see cref="SetReplacementShader"/>).</summary>
    public Shader? replacementShader { get; private set; }

    /// <summary>The tag the replacement was asked to match by.</summary>
    public string replacementTag { get; private set; } = string.Empty;

    public void ResetAspect() => _aspect = 0f;

    /// <summary>
    /// Draws with <paramref name="shader"/> in place of each draw's own program. The desktop keeps
    /// no program tags, so <paramref name="replacementTag"/> is kept for content that reads it back
    /// and every draw that honours a replacement (skeletons: their silhouettes) uses it.
    /// </summary>
    public void SetReplacementShader(Shader shader, string replacementTag)
    {
        ArgumentNullException.ThrowIfNull(shader);
        replacementShader = shader;
        this.replacementTag = replacementTag ?? string.Empty;
    }

    public void ResetReplacementShader()
    {
        replacementShader = null;
        replacementTag = string.Empty;
    }

    /// <summary>The near plane a perspective projection uses: the camera's own, but never at or behind the eye.</summary>
    public float PerspectiveNear => nearClipPlane > MinPerspectiveNear ? nearClipPlane : MinPerspectiveNear;

    /// <summary>The far plane a perspective projection uses: the camera's own, but always beyond the near one.</summary>
    public float PerspectiveFar => farClipPlane > PerspectiveNear ? farClipPlane : PerspectiveNear + MinPerspectiveNear;

    /// <summary>World space to camera space (position and rotation of the node; its scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Node.Rotation));

    /// <summary>
    /// Camera space to clip space, for row vectors (clip = point * matrix), with OpenGL's depth
    /// range: -1 at the near plane, 1 at the far one. A perspective camera's clip w is the point's
    /// depth along its forward axis.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        if (aspectRatio <= 0 || !float.IsFinite(aspectRatio))
        {
            aspectRatio = 1f;
        }
        if (orthographic)
        {
            float size = orthographicSize <= 0 ? 1f : orthographicSize;
            float near = nearClipPlane;
            float far = farClipPlane > near ? farClipPlane : near + 1f;
            return new Matrix4x4(
                1f / (size * aspectRatio), 0, 0, 0,
                0, 1f / size, 0, 0,
                0, 0, 2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float n = PerspectiveNear;
        float f = PerspectiveFar;
        float cot = 1f / MathF.Tan(HalfFieldOfViewRadians);
        return new Matrix4x4(
            cot / aspectRatio, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>
    /// A world point in viewport coordinates: x and y from 0 at the bottom-left to 1 at the
    /// top-right of what the camera draws, z the point's depth in world units along the camera's
    /// forward axis (negative behind it). A point exactly in the eye's plane of a perspective
    /// camera has no projection and answers infinite x and y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        float ratio = aspect;
        if (orthographic)
        {
            float size = orthographicSize <= 0 ? 1f : orthographicSize;
            return new Vector3(0.5f + c.X / (2f * size * ratio), 0.5f + c.Y / (2f * size), c.Z);
        }
        if (c.Z == 0)
        {
            return new Vector3(float.PositiveInfinity, float.PositiveInfinity, 0f);
        }
        float tan = MathF.Tan(HalfFieldOfViewRadians);
        return new Vector3(0.5f + c.X / (2f * c.Z * tan * ratio), 0.5f + c.Y / (2f * c.Z * tan), c.Z);
    }

    /// <summary>The inverse of <see cref="WorldToViewportPoint"/>: a viewport point at depth z (world units) in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ratio = aspect;
        Vector3 c;
        if (orthographic)
        {
            float size = orthographicSize <= 0 ? 1f : orthographicSize;
            c = new Vector3((viewport.X - 0.5f) * 2f * size * ratio, (viewport.Y - 0.5f) * 2f * size, viewport.Z);
        }
        else
        {
            float tan = MathF.Tan(HalfFieldOfViewRadians);
            c = new Vector3((viewport.X - 0.5f) * 2f * viewport.Z * tan * ratio, (viewport.Y - 0.5f) * 2f * viewport.Z * tan, viewport.Z);
        }
        return Vector3.Transform(c, Node.Rotation) + Node.Position;
    }

    /// <summary>The enabled cameras in ascending depth (ties in the order they were enabled).</summary>
    public static IReadOnlyList<Camera> allCameras => s_enabled;

    /// <summary>Draws what the camera sees into its target now, outside the frame's own drawing; a camera without a target draws nothing here.</summary>
    public void Render()
    {
        var target = targetTexture;
        if (target is null)
        {
            EngineLog.Warning($"Camera '{Node.Name}' has no render target to render into; it draws with the frame.");
            return;
        }
        Graphics.Backend.Render(this, target);
    }

    float HalfFieldOfViewRadians => Math.Clamp(fieldOfView, 0.01f, 179f) * (MathF.PI / 360f);

    /// <summary>Whether the camera draws nodes on that layer.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The matrix from world space to screen pixels (x right, y down) for a screen of that size.</summary>
    public Matrix4x4 WorldToScreenMatrix(int width, int height)
    {
        float size = orthographicSize <= 0 ? 1f : orthographicSize;
        float pixelsPerUnit = height / (2f * size);
        // Position and rotation only: the UI camera sits below the scaled UI root, and that scale
        // must not shrink what the camera sees.
        var view = Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Node.Rotation));
        return view
            * Matrix4x4.CreateScale(pixelsPerUnit, -pixelsPerUnit, 1f)
            * Matrix4x4.CreateTranslation(width * 0.5f, height * 0.5f, 0f);
    }

    /// <summary>A world point on the screen of the current size, in pixels from the top-left.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix(Screen.Width, Screen.Height));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point (pixels from the top-left) in world space, on the camera's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        float size = orthographicSize <= 0 ? 1f : orthographicSize;
        float unitsPerPixel = 2f * size / Screen.Height;
        var local = new Vector3((screen.X - Screen.Width * 0.5f) * unitsPerPixel, (Screen.Height * 0.5f - screen.Y) * unitsPerPixel, 0f);
        return Vector3.Transform(local, Node.Rotation) + Node.Position;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        // Kept sorted here, so drawing walks the list as it is.
        int i = s_enabled.Count;
        while (i > 0 && s_enabled[i - 1].depth > depth)
        {
            i--;
        }
        s_enabled.Insert(i, this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>Re-sorts after depth changes; called once per drawn frame.</summary>
    internal static void SortByDepth()
    {
        // A world torn down without hooks (tests, scene resets) leaves destroyed cameras behind.
        s_enabled.RemoveAll(static c => !c.IsAlive);
        for (int i = 1; i < s_enabled.Count; i++)
        {
            var c = s_enabled[i];
            int j = i - 1;
            while (j >= 0 && s_enabled[j].depth > c.depth)
            {
                s_enabled[j + 1] = s_enabled[j];
                j--;
            }
            s_enabled[j + 1] = c;
        }
    }
}
