using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// An image effect on a camera: while the static switch is on, the camera's picture becomes a
/// blurred quarter-size copy, the blur spread ramping up from 0 over <see cref="aniDuration"/> so it
/// fades in. The last blurred picture stays in <see cref="cacheBuffer"/> until the next blurred frame
/// or switch. One instance is expected, on the camera to blur; it registers as <see cref="instance"/>.
/// Main thread only: the per-frame phase ramps, the drawing phase renders.
/// </summary>
[ScriptVisible]
public sealed class VessaBlurEffect1 : Behaviour, IImageEffect
{
    static bool s_switchBlur;
    static float s_blurSpread;
    static float s_time;
    static Material? s_material;

    [TemplateField]
    public float aniDuration = 0.2f;

    [TemplateField]
    public int iterations = 3;

    [TemplateField]
    public float blurSpread = 0.6f;

    [TemplateField]
    public Shader? blurShader;

    // Set when the component switched itself off for want of a usable program; a switch does not wake it.
    [NonCopied]
    bool _noShader;

    /// <summary>The last blurred picture (a quarter of the camera's size), or null.</summary>
    public static RenderTexture? cacheBuffer { get; private set; }

    /// <summary>Reset to 0 at every switch.</summary>
    public static int blurIndex { get; set; }

    /// <summary>The component created last, until it is destroyed.</summary>
    public static VessaBlurEffect1? instance { get; private set; }

    /// <summary>The current spread (ramping towards <see cref="blurSpread"/>).</summary>
    public static float currentSpread => s_blurSpread;

    /// <summary>
    /// Blur on or off for the scripts. Off restarts the fade, and either way the kept picture is
    /// released and the instance enabled to match, unless it has no usable program.
    /// </summary>
    public static bool SwitchBlur
    {
        get => s_switchBlur;
        set
        {
            if (!value)
            {
                s_time = 0f;
                s_blurSpread = 0f;
            }
            s_switchBlur = value;
            blurIndex = 0;
            if (cacheBuffer is not null)
            {
                RenderTexture.ReleaseTemporary(cacheBuffer);
                cacheBuffer = null;
            }
            var live = instance;
            if (live is { IsAlive: true } && !(value && live._noShader))
            {
                live.Enabled = value;
            }
        }
    }

    /// <inheritdoc/>
    public bool changesImage => s_switchBlur;

    /// <summary>Puts the process-wide state back to off with nothing kept (tests and a restart of the UI).</summary>
    public static void ResetStatics()
    {
        SwitchBlur = false;
        instance = null;
        DestroyMaterial();
    }

    /// <summary>One blur pass: the average of four taps at ± spread × iteration texels.</summary>
    public void FourTapCone(RenderTexture source, RenderTexture dest, int iteration)
    {
        float off = s_blurSpread * iteration;
        Graphics.BlitMultiTap(source, dest, GetMaterial(), new Vector2(-off, -off), new Vector2(-off, off), new Vector2(off, off), new Vector2(off, -off));
    }

    /// <summary>The first pass, into the quarter-size buffer, with taps one texel off each way.</summary>
    public void DownSample4x(RenderTexture source, RenderTexture dest)
    {
        Graphics.BlitMultiTap(source, dest, GetMaterial(), new Vector2(-1f, -1f), new Vector2(-1f, 1f), new Vector2(1f, 1f), new Vector2(1f, -1f));
    }

    /// <inheritdoc/>
    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!s_switchBlur || blurShader is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        if (cacheBuffer is not null)
        {
            RenderTexture.ReleaseTemporary(cacheBuffer);
        }
        int w = source.width / 4;
        int h = source.height / 4;
        var buffer = RenderTexture.GetTemporary(w, h, 0);
        DownSample4x(source, buffer);
        for (int i = 0; i < iterations; i++)
        {
            var next = RenderTexture.GetTemporary(w, h, 0);
            FourTapCone(buffer, next, i);
            RenderTexture.ReleaseTemporary(buffer);
            buffer = next;
        }
        cacheBuffer = buffer;
        Graphics.Blit(buffer, destination);
    }

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (blurShader is null || !blurShader.isSupported)
        {
            _noShader = true;
            Enabled = false;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!s_switchBlur || s_blurSpread == blurSpread)
        {
            return;
        }
        if (aniDuration != 0f)
        {
            s_time += Time.UnscaledDeltaTime / aniDuration;
            s_blurSpread = blurSpread * Math.Clamp(s_time, 0f, 1f);
        }
        else
        {
            s_blurSpread = blurSpread;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => DestroyMaterial();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    Material GetMaterial()
    {
        if (s_material is not { IsAlive: true })
        {
            s_material = new Material(blurShader ?? Shader.Default) { Name = "BlurEffect", hideFlags = HideFlags.DontSave };
        }
        return s_material;
    }

    static void DestroyMaterial()
    {
        if (s_material is { IsAlive: true })
        {
            DestroyImmediate(s_material);
        }
        s_material = null;
    }
}
