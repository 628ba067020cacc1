using Platform.Engine;
using Platform.Rendering;

namespace Host.UI;

/// <summary>
/// A projected shadow: the camera on the node draws only the "ShadowCaster" layer, with the
/// shadow program in place of each draw's own (skeletons draw their silhouettes), into a square
/// render texture, and the projector on the node casts that texture ("_ShadowTex") with the
/// camera's view, onto everything but the casters. The texture is 1024 / <see cref="downstep"/>
/// pixels a side and goes back to the temporary pool when the component is destroyed.
/// Configured in views; no code calls it.
/// </summary>
public sealed class ShadowProjector : Behaviour
{
    public const string CasterLayer = "ShadowCaster";

    public const string ShadowTextureName = "_ShadowTex";

    const int FullSize = 1024;

    [NonCopied]
    Projector? _projector;

    [NonCopied]
    Camera? _lightCamera;

    [NonCopied]
    RenderTexture? _shadowTex;

    /// <summary>The program the camera draws the casters with.</summary>
    public Shader? shadowReplaceShader;

    /// <summary>How much smaller than 1024 pixels the shadow texture is (at least 1).</summary>
    [TemplateField]
    public int downstep = 3;

    /// <summary>The texture the camera draws into, from the start phase on.</summary>
    public RenderTexture? shadowTexture => _shadowTex;

    /// <summary>The program, by name (views name shaders as text).</summary>
    [TemplateField]
    public string shadowReplaceShaderName
    {
        get => shadowReplaceShader?.Name ?? string.Empty;
        set => shadowReplaceShader = string.IsNullOrEmpty(value) ? null : Shader.Find(value) ?? Shader.Register(value);
    }

    /// <summary>Start phase: the texture, the camera and the projector are set up.</summary>
    protected override void Start()
    {
        _projector = GetComponent<Projector>();
        _lightCamera = GetComponent<Camera>();
        if (downstep < 1)
        {
            EngineLog.Error($"ShadowProjector on {Name}: downstep {downstep} is less than 1; 1 is used.");
            downstep = 1;
        }
        int side = FullSize / downstep;
        _shadowTex = RenderTexture.GetTemporary(side, side, 0, RenderTextureFormat.ARGB32);
        _shadowTex.filterMode = FilterMode.Bilinear;
        int casters = LayerMask.GetMask(CasterLayer);
        if (_lightCamera is not null)
        {
            _lightCamera.cullingMask = casters;
            _lightCamera.clearFlags = CameraClearFlags.SolidColor;
            _lightCamera.backgroundColor = new ColorF(0f, 0f, 0f, 0f);
            _lightCamera.targetTexture = _shadowTex;
            if (shadowReplaceShader is not null)
            {
                _lightCamera.SetReplacementShader(shadowReplaceShader, "RenderType");
            }
        }
        else
        {
            EngineLog.Warning($"ShadowProjector on {Name} has no camera; nothing draws the shadow.");
        }
        if (_projector is not null)
        {
            _projector.material?.SetTexture(ShadowTextureName, _shadowTex);
            _projector.ignoreLayers = casters;
            if (_lightCamera is not null)
            {
                _lightCamera.aspect = _projector.aspectRatio;
                _lightCamera.nearClipPlane = _projector.nearClipPlane;
                _lightCamera.farClipPlane = _projector.farClipPlane;
                _lightCamera.fieldOfView = _projector.fieldOfView;
            }
        }
        else
        {
            EngineLog.Warning($"ShadowProjector on {Name} has no projector; the shadow is cast nowhere.");
        }
    }

    /// <summary>Destroyed: the texture goes back to the pool.</summary>
    protected override void OnDestroy()
    {
        if (_lightCamera is { IsAlive: true } && ReferenceEquals(_lightCamera.targetTexture, _shadowTex))
        {
            _lightCamera.targetTexture = null;
        }
        RenderTexture.ReleaseTemporary(_shadowTex);
        _shadowTex = null;
    }
}
