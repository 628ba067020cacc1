using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Clips the skeleton on its node to the clip regions of the panels around it. The skeleton draws
/// with private copies of its atlas materials, whose program is one of the clipping skeleton
/// programs ("Hidden/Unlit/Skeleton " and the number of regions, up to 2); every frame the copies
/// take each clipping panel's region, innermost first (see <see cref="SetClipping"/>). The
/// desktop's skeleton cuts itself to those regions (SkeletonAnimation.TryClipOf). Configured in
/// views; no code calls it. Main thread only.
/// </summary>
public sealed class SkeletonPanelClip : Behaviour
{
    /// <summary>The clipping programs by the number of regions they cut to.</summary>
    static readonly string[] s_shaderNames =
    [
        SkeletonAnimation.ClipShaderPrefix + "0",
        SkeletonAnimation.ClipShaderPrefix + "1",
        SkeletonAnimation.ClipShaderPrefix + "2",
    ];

    // The copies' vector properties per region, made on the first enable of any clip.
    static string[]? _clipRange;
    static string[]? _clipArgs;
    static string[]? _clipOffset;

    [NonCopied]
    readonly List<KeyValuePair<Material, Material>> _customMaterials = new();

    [NonCopied]
    Panel? _panel;

    [NonCopied]
    SkeletonAnimation? _skeletonRenderer;

    [NonCopied]
    bool isClip = true;

    /// <summary>The nearest panel around the node, as of the last frame.</summary>
    public Panel? panel => _panel;

    /// <summary>Source atlas material and its private copy, in atlas order.</summary>
    public IReadOnlyList<KeyValuePair<Material, Material>> customMaterials => _customMaterials;

    /// <summary>True: the skeleton draws with the clipping copies; false: with its source materials.</summary>
    [TemplateField]
    public bool IsClip
    {
        get => isClip;
        set
        {
            if (isClip == value)
            {
                return;
            }
            isClip = value;
            // Before the first enable there is nothing to put in or take out yet.
            if (!IsActiveAndEnabled)
            {
                return;
            }
            if (value)
            {
                SetCustomMaterialOverrides();
            }
            else
            {
                RemoveCustomMaterialOverrides();
            }
        }
    }

    /// <summary>Puts the clipping copies into the skeleton's replacement map.</summary>
    public void SetCustomMaterialOverrides()
    {
        var renderer = _skeletonRenderer;
        if (renderer is null || !renderer.IsAlive)
        {
            EngineLog.Error("skeletonRenderer == null");
            return;
        }
        renderer.Initialize(overwrite: false);
        SkeletonMaterialCopies.Install(_customMaterials, renderer);
    }

    /// <summary>Empties the skeleton's replacement map.</summary>
    public void RemoveCustomMaterialOverrides()
    {
        var renderer = _skeletonRenderer;
        if (renderer is null || !renderer.IsAlive)
        {
            EngineLog.Error("skeletonRenderer == null");
            return;
        }
        renderer.CustomMaterialOverride.Clear();
    }

    /// <summary>
    /// Writes clip region <paramref name="index"/> (0 to 2; others are ignored) into every copy:
    /// <paramref name="offset"/> moves world positions to the panel's, <paramref name="cr"/> is the
    /// region's centre and half size, <paramref name="soft"/> the soft edge (0 for a hard one) and
    /// <paramref name="angle"/> the panel's turn in degrees. The edge sharpness is the half size
    /// over the softness, 1000 for a hard edge.
    /// </summary>
    public void SetClipping(int index, Vector2 offset, Vector4 cr, Vector2 soft, float angle)
    {
        var sharpness = new Vector2(1000f, 1000f);
        if (soft.X > 0f)
        {
            sharpness.X = cr.Z / soft.X;
        }
        if (soft.Y > 0f)
        {
            sharpness.Y = cr.W / soft.Y;
        }
        if (index >= SkeletonAnimation.MaxClipRegions || index < 0)
        {
            return;
        }
        EnsurePropertyIds();
        // A region of no width or height lets nothing through; a huge scale says so without dividing by zero.
        float iz = cr.Z != 0f ? 1f / cr.Z : 1e9f;
        float iw = cr.W != 0f ? 1f / cr.W : 1e9f;
        float a = -angle * MathF.PI / 180f;
        var offsetValue = new Vector4(offset.X, offset.Y, 0f, 0f);
        var range = new Vector4(-cr.X * iz, -cr.Y * iw, iz, iw);
        var args = new Vector4(sharpness.X, sharpness.Y, MathF.Sin(a), MathF.Cos(a));
        for (int i = 0; i < _customMaterials.Count; i++)
        {
            var copy = _customMaterials[i].Value;
            copy.SetVector(_clipOffset![index], offsetValue);
            copy.SetVector(_clipRange![index], range);
            copy.SetVector(_clipArgs![index], args);
        }
    }

    /// <summary>Enable: the copies are made again, and put in place while <see cref="IsClip"/>.</summary>
    protected override void OnEnable()
    {
        EnsurePropertyIds();
        _skeletonRenderer = GetComponent<SkeletonAnimation>();
        SkeletonMaterialCopies.Rebuild(_customMaterials, _skeletonRenderer);
        if (isClip)
        {
            SetCustomMaterialOverrides();
        }
    }

    /// <summary>Disable: the skeleton draws with its source materials again.</summary>
    protected override void OnDisable()
    {
        if (_skeletonRenderer is null || !_skeletonRenderer.IsAlive)
        {
            EngineLog.Error("skeletonRenderer == null");
            return;
        }
        RemoveCustomMaterialOverrides();
    }

    /// <summary>Late phase, after everything that moves panels: the copies take this frame's clip regions.</summary>
    protected override void LateUpdate()
    {
        if (!isClip)
        {
            return;
        }
        _panel = Node.GetComponentInParent<Panel>();
        if (_panel is null)
        {
            return;
        }
        int n = Math.Min(_panel.clipCount, s_shaderNames.Length - 1);
        var shaderName = s_shaderNames[n];
        for (int i = 0; i < _customMaterials.Count; i++)
        {
            var copy = _customMaterials[i].Value;
            if (copy.shader.Name != shaderName)
            {
                copy.shader = Shader.Find(shaderName) ?? Shader.Register(shaderName);
            }
        }
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        int k = 0;
        for (var p = _panel; p is not null; p = p.parentPanel)
        {
            if (!p.hasClipping)
            {
                continue;
            }
            var root = p.Node.GetComponentInParent<UIRoot>();
            if (root is null)
            {
                break;
            }
            // Panel units to world units: the UI root's scale, as the root computes it.
            float f = 2f * aspect / Math.Max(1, root.manualWidth);
            var cr = p.finalClipRegion * f;
            cr.Z *= 0.5f;
            cr.W *= 0.5f;
            var world = p.Node.Position;
            var soft = p.clipSoftness * f;
            float angle = Wrap(p.Node.EulerAngles.Z);
            SetClipping(k, new Vector2(-world.X, -world.Y), cr, soft, angle);
            k++;
        }
    }

    static void EnsurePropertyIds()
    {
        if (_clipRange is not null)
        {
            return;
        }
        _clipRange = new string[SkeletonAnimation.MaxClipRegions];
        _clipArgs = new string[SkeletonAnimation.MaxClipRegions];
        _clipOffset = new string[SkeletonAnimation.MaxClipRegions];
        for (int k = 0; k < SkeletonAnimation.MaxClipRegions; k++)
        {
            (_clipRange[k], _clipArgs[k], _clipOffset[k]) = SkeletonAnimation.ClipPropertyNames(k);
        }
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }
        return degrees;
    }
}
