using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// A straight line from a start point to an end point drawn as a stretched texture widget whose
/// pivot sits at its left end; the caller places the node at the start point.
/// </summary>
[ScriptVisible]
public sealed class LineItem : Behaviour
{
    [TemplateField]
    public Vector3 startPosition;

    [TemplateField]
    public Vector3 endPosition;

    [TemplateField]
    public ColorF color = ColorF.White;

    [TemplateField]
    public TextureWidget? line;

    [TemplateField]
    public TweenAlpha? lineTweenAlpha;

    /// <summary>Turns the node along end − start and stretches the line to its length in widget units.</summary>
    public void DrawLine(Vector3 startPos, Vector3 endPos, ColorF lineColor, float worldScale, int depth)
    {
        startPosition = startPos;
        endPosition = endPos;
        color = lineColor;
        var v = endPos - startPos;
        float angle = v.LengthSquared() > 0f ? MathF.Acos(Math.Clamp(v.X / v.Length(), -1f, 1f)) * (180f / MathF.PI) : 0f;
        Node.LocalEulerAngles = new Vector3(0f, 0f, v.Y > 0f ? angle : -angle);
        if (line is null || !line.IsAlive)
        {
            return;
        }
        line.color = lineColor;
        if (worldScale > 0f)
        {
            line.width = (int)MathF.Floor(v.Length() / worldScale);
        }
        else
        {
            // No scale gives no length in widget units; the width stays what it was.
            EngineLog.Warning($"LineItem.DrawLine: world scale {worldScale} is not above 0");
        }
        line.depth = depth;
    }

    public void BeginTweenAlpha()
    {
        if (lineTweenAlpha is null || !lineTweenAlpha.IsAlive)
        {
            return;
        }
        lineTweenAlpha.Enabled = true;
        lineTweenAlpha.ResetToBeginning();
        lineTweenAlpha.PlayForward();
    }
}
