using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Covers the screen with a mask picture (the first texture widget at or below its node, drawn
/// with the mask program) except for a hole over one target widget, for guided steps. Requests are
/// applied to the mask's material when the widget library next renders it (<see cref="OnRender"/>),
/// so nothing happens before the mask has drawn once. A hole is placed once, follows its target for
/// a while, or follows it always. Main thread only.
/// <para>
/// The program's inputs: "internalClipAtten" (x edge softness, y 1 for a hole, 0 for none),
/// "internalWorldToMaskMatrix" (the mask's points to the target's unit square), "_MaskTex" and
/// "_Offset" (the target's picture and the part of it to use) and the keyword "UseUISprite".
/// </para>
/// </summary>
[ScriptVisible]
public sealed class GuideMask : Behaviour
{
    public const string ClipAttenProperty = "internalClipAtten";
    public const string MatrixProperty = "internalWorldToMaskMatrix";
    public const string MaskTexProperty = "_MaskTex";
    public const string OffsetProperty = "_Offset";
    public const string SpriteKeyword = "UseUISprite";

    // ResetMask leaves this softness with the hole switched off.
    const float ResetAtten = 0.5f;

    public enum CmdType
    {
        None = 0,
        Clear = 1,
        SetMask = 2,
    }

    public enum MaskType
    {
        UIWidget = 0,
        UISprite = 1,
        UITexture = 2,
    }

    [NonCopied]
    public CmdType cmdType;

    [NonCopied]
    public Matrix4x4 m_MaskAreaMatrix;

    [NonCopied]
    public TextureWidget? m_texture;

    [NonCopied]
    public bool isDirty;

    [NonCopied]
    public MaskType curretnMaskType;

    [NonCopied]
    public float currentAtten;

    [NonCopied]
    public Widget? currentTarget;

    [NonCopied]
    public float currentAlpha = 1f;

    [NonCopied]
    public bool isAlwaysFollow;

    [NonCopied]
    public float targetTweenDuration;

    [NonCopied]
    public bool tempFollow;

    [NonCopied]
    public float timer;

    [NonCopied]
    public Material? currentMaterial;

    /// <summary>
    /// Asks for a hole over the target at the next render: placed once (duration 0), following it
    /// for that many seconds of scaled time (above 0) or always (below 0).
    /// </summary>
    public void ShowMask(float atten, Widget? target, int maskType, float alpha, float followTargetDuration)
    {
        StopFollow();
        currentAtten = atten;
        currentTarget = target;
        curretnMaskType = (MaskType)maskType;
        currentAlpha = alpha;
        targetTweenDuration = followTargetDuration;
        if (followTargetDuration > 0f)
        {
            tempFollow = true;
        }
        else if (followTargetDuration < 0f)
        {
            isAlwaysFollow = true;
        }
        cmdType = CmdType.SetMask;
        isDirty = true;
    }

    /// <summary>Closes the hole at once on the material last drawn, and drops a request still waiting for a render.</summary>
    public void ResetMask()
    {
        tempFollow = false;
        isAlwaysFollow = false;
        // A hole asked for and reset before the mask drew would otherwise open at the next render.
        if (cmdType == CmdType.SetMask)
        {
            cmdType = CmdType.None;
            isDirty = false;
        }
        if (currentMaterial is { IsAlive: true })
        {
            currentMaterial.SetVector(ClipAttenProperty, new Vector4(ResetAtten, 0f, 0f, 0f));
        }
    }

    /// <summary>The widget library calls it with the mask's material just before the mask is drawn.</summary>
    public void OnRender(Material material)
    {
        if (isDirty)
        {
            isDirty = false;
            if (cmdType == CmdType.SetMask)
            {
                ShowMask(material, currentAtten, curretnMaskType, currentTarget);
            }
            else if (cmdType == CmdType.Clear)
            {
                material.SetVector(ClipAttenProperty, new Vector4(currentAtten, 0f, 0f, 0f));
            }
            cmdType = CmdType.None;
            currentMaterial = material;
        }
        if (isAlwaysFollow || tempFollow)
        {
            ShowMask(material, currentAtten, curretnMaskType, currentTarget);
        }
    }

    /// <summary>Applies a request to a material now.</summary>
    public void ShowMask(Material material, float atten, MaskType maskType, Widget? target)
    {
        if (m_texture is { IsAlive: true })
        {
            m_texture.alpha = currentAlpha;
        }
        material.SetVector(ClipAttenProperty, new Vector4(atten, 1f, 0f, 0f));
        switch (maskType)
        {
            case MaskType.UIWidget when target is not null:
                SetUIWidgetMask(material, atten, target);
                break;
            case MaskType.UISprite when target is Sprite sprite:
                SetUISpriteMask(material, atten, sprite);
                break;
            case MaskType.UITexture when target is TextureWidget texture:
                SetUITextureMask(material, atten, texture);
                break;
        }
    }

    public void SetUIWidgetMask(Material material, float atten, Widget target)
    {
        material.SetTexture(MaskTexProperty, (Texture?)null);
        material.SetVector(OffsetProperty, new Vector4(1f, 1f, 0f, 0f));
        material.DisableKeyword(SpriteKeyword);
        SetMatrix(material, target);
    }

    public void SetUITextureMask(Material material, float atten, TextureWidget target)
    {
        material.SetTexture(MaskTexProperty, target.mainTexture);
        material.SetVector(OffsetProperty, new Vector4(1f, 1f, 0f, 0f));
        material.DisableKeyword(SpriteKeyword);
        SetMatrix(material, target);
    }

    public void SetUISpriteMask(Material material, float atten, Sprite target)
    {
        var atlas = target.atlas;
        var data = target.GetAtlasSprite();
        var texture = atlas?.spriteMaterial.GetTexture("_MainTex") ?? atlas?.texture;
        material.SetTexture(MaskTexProperty, texture);
        if (texture is not null && data is not null && texture.Width > 0 && texture.Height > 0)
        {
            material.SetVector(OffsetProperty, SpriteOffset(data.x, data.y, data.width, data.height, texture.Width, texture.Height));
        }
        material.EnableKeyword(SpriteKeyword);
        SetMatrix(material, target);
    }

    /// <summary>
    /// Maps the unit square onto a sprite's part of its atlas (scale x, y, then shift x, y), the
    /// sprite's rectangle given in pixels from the atlas's top and flipped to count from the bottom.
    /// </summary>
    public static Vector4 SpriteOffset(int x, int y, int width, int height, int atlasWidth, int atlasHeight)
        => new((float)width / atlasWidth, (float)height / atlasHeight, (float)x / atlasWidth, (float)(atlasHeight - y - height) / atlasHeight);

    /// <summary>
    /// The target's local points to its unit square: 1/width, 1/height, shifted by the pivot
    /// offset. Held in System.Numerics' row-vector layout (the shift in row 4).
    /// </summary>
    public static Matrix4x4 GetMaskAreaMatrix(Widget target)
    {
        var pivot = target.pivotOffset;
        var m = default(Matrix4x4);
        m.M11 = target.width != 0 ? 1f / target.width : 0f;
        m.M22 = target.height != 0 ? 1f / target.height : 0f;
        m.M41 = pivot.X;
        m.M42 = pivot.Y;
        m.M44 = 1f;
        return m;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        m_texture = Node.GetComponentInChildren<TextureWidget>(includeInactive: true);
        if (m_texture is not null)
        {
            m_texture.onRender -= OnRender;
            m_texture.onRender += OnRender;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (m_texture is not null)
        {
            m_texture.onRender -= OnRender;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!tempFollow)
        {
            return;
        }
        timer += Time.DeltaTime;
        if (timer > targetTweenDuration)
        {
            tempFollow = false;
            timer = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && currentMaterial is { IsAlive: true })
        {
            ShowMask(currentMaterial, currentAtten, curretnMaskType, currentTarget);
        }
    }

    void SetMatrix(Material material, Widget target)
    {
        // Mask space to world, world to the target's space, then onto its unit square.
        m_MaskAreaMatrix = Node.LocalToWorld * target.Node.WorldToLocal * GetMaskAreaMatrix(target);
        material.SetMatrix(MatrixProperty, m_MaskAreaMatrix);
    }

    void StopFollow()
    {
        tempFollow = false;
        isAlwaysFollow = false;
        timer = 0f;
    }
}
