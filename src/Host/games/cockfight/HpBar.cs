using System.Numerics;
using Game.SaBong;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;
using SaBong.Scripts;

namespace Host.Games.Cockfight;

/// <summary>
/// A fighter's HP bar in the fight view: every frame it projects the fighter's anchor from the
/// fight camera into the UI and floats there, and hides while the anchor is off screen or behind
/// the camera. The front bar (the slider on the bar's own node) takes a new value at once; the
/// trailing bar behind it follows 2.5 scaled seconds later, so a strike shows what it took for a
/// moment. Main thread only.
/// </summary>
public sealed class HpBar : Behaviour
{
    /// <summary>How long the trailing bar waits before it follows the front one.</summary>
    public const float TrailDelay = 2.5f;

    [NonCopied]
    public Camera? gameCamera;

    [NonCopied]
    public Camera? uiCamera;

    [NonCopied]
    public Node? target;

    /// <summary>The bar's background, named after the fighter's side; set in the template.</summary>
    [TemplateField]
    public Sprite? bgSprite;

    /// <summary>The trailing bar; set in the template.</summary>
    [TemplateField]
    public Slider? hitSlider;

    [NonCopied]
    public Vector3 offset;

    [NonCopied]
    public Slider? slider;

    /// <summary>The visibility last applied: -1 none yet, 0 hidden, 1 shown.</summary>
    [NonCopied]
    public int mIsVisible = -1;

    [NonCopied]
    Action? _trail;

    /// <summary>The front bar's value (0 to 1).</summary>
    public float Value => slider?.value ?? 0f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        slider = Node.GetComponent<Slider>();
        _trail = Trail;
    }

    /// <summary>Names the background after the side (1 or 2), anchors the bar and fills both bars.</summary>
    public void Init(int index, Node? target, Vector3 offset)
    {
        if (bgSprite is not null)
        {
            bgSprite.spriteName = "healthbar_" + (index + 1);
        }
        this.target = target;
        this.offset = offset;
        gameCamera = SaBongControl.Instance is { IsAlive: true } director ? director.mainCamera : null;
        uiCamera = IMO.ChildCamera?.GetComponent<Camera>();
        if (slider is not null)
        {
            slider.value = 1f;
        }
        if (hitSlider is not null)
        {
            hitSlider.value = 1f;
        }
    }

    /// <summary>The front bar at once; the trailing bar to the front's value 2.5 scaled seconds later (each change waits on its own).</summary>
    public void ChangeValue(float value)
    {
        if (slider is not null)
        {
            slider.value = value;
        }
        this.SetTimer(TrailDelay, _trail);
    }

    void Trail()
    {
        if (hitSlider is not null)
        {
            hitSlider.value = Value;
        }
    }

    /// <summary>Late phase, after the cameras have moved: follows the anchor and shows or hides the bar.</summary>
    protected override void LateUpdate()
    {
        if (target is not { IsAlive: true } anchor || uiCamera is not { IsAlive: true } ui || gameCamera is not { IsAlive: true } game)
        {
            return;
        }
        var p = game.WorldToViewportPoint(anchor.Position);
        bool visible = p.X > 0f && p.X < 1f && p.Y > 0f && p.Y < 1f && (p.Z > 0f || game.orthographic);
        if (visible)
        {
            var world = ui.ViewportToWorldPoint(p);
            var local = Node.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
            Node.LocalPosition = new Vector3(local.X, local.Y, 0f) + offset;
        }
        int state = visible ? 1 : 0;
        if (state == mIsVisible)
        {
            return;
        }
        mIsVisible = state;
        SetFrontAlpha(visible ? 1f : 0f);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            Node.GetChild(i).SetActive(visible);
        }
    }

    void SetFrontAlpha(float alpha)
    {
        if (slider?.foregroundWidget is { } front)
        {
            front.alpha = alpha;
        }
        if (slider?.backgroundWidget is { } back)
        {
            back.alpha = alpha;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => this.KiilAllTimer();
}
