using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Host.UI;

/// <summary>Scales an effect with the screen: at start, uniformly by screen width / <see cref="width"/>.</summary>
public sealed class UIEffectScale : Behaviour
{
    [TemplateField]
    public float width = 1920f;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (width <= 0f)
        {
            return;
        }
        float s = Screen.Width / width;
        Node.LocalScale = new Vector3(s, s, s);
    }
}
