using Platform.Rendering;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// A widget that owns a draw call but fills nothing into it: it holds a place in its panel's order
/// (and a render queue) for something drawn another way, and hears <see cref="Widget.onRender"/>.
/// </summary>
[ScriptVisible]
public class InvisibleWidget : Widget
{
    Material? _material;

    public override Material? material
    {
        get => IsNone(_material) ? Panel.DefaultMaterial : _material;
        set
        {
            _material = value;
            MarkAsChanged();
        }
    }

    public override bool ownsDrawCall => true;
}
