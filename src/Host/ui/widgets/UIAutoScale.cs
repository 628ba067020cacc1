using System.Numerics;
using Platform.Engine;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// Scales its node with the size of the widget it follows, relative to the sizes both had at
/// the first frame (the followed widget must then have a non-zero width and height).
/// </summary>
public sealed class UIAutoScale : Behaviour
{
    [TemplateField]
    public AspectRatioSource aspect = AspectRatioSource.Free;

    [TemplateField]
    public Widget? follow;

    [NonCopied]
    public float tarWidth;

    [NonCopied]
    public float tarHeiht;

    [NonCopied]
    public Vector3 defaultScale;

    [NonCopied]
    public float lastWidth;

    [NonCopied]
    public float lastHeiht;

    [NonCopied]
    public bool isInit;

    public void Init()
    {
        if (follow is null)
        {
            return;
        }
        tarWidth = follow.width;
        tarHeiht = follow.height;
        defaultScale = Node.LocalScale;
        lastWidth = tarWidth;
        lastHeiht = tarHeiht;
        isInit = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (follow is null || !follow.IsAlive)
        {
            return;
        }
        if (!isInit)
        {
            Init();
        }
        float w = follow.width;
        float h = follow.height;
        // The last sizes stay the first ones, so a changed size is applied again every frame; it is the same scale each time.
        if (aspect is AspectRatioSource.Free or AspectRatioSource.BasedOnWidth && !Approximately(w, lastWidth) && tarWidth != 0f)
        {
            var s = Node.LocalScale;
            Node.LocalScale = new Vector3(defaultScale.X * (w / tarWidth), s.Y, s.Z);
        }
        if (aspect is AspectRatioSource.Free or AspectRatioSource.BasedOnHeight && !Approximately(h, lastHeiht) && tarHeiht != 0f)
        {
            var s = Node.LocalScale;
            Node.LocalScale = new Vector3(s.X, defaultScale.Y * (h / tarHeiht), s.Z);
        }
    }

    static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
