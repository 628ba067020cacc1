using Platform.Rendering;

namespace Host.UI;

/// <summary>
/// The older twin of <see cref="UIInvisibleWidget"/>: the same empty draw call, with its material
/// fixed to the one it was authored with (a material set at run time is ignored).
/// </summary>
public sealed class UIInvisibleWidgetOri : UIInvisibleWidget
{
    Material? _fixedMaterial;

    /// <inheritdoc/>
    public override Material? material
    {
        get => _fixedMaterial is { IsAlive: true } ? _fixedMaterial : Platform.Widgets.Panel.DefaultMaterial;
        set { }
    }

    /// <summary>Sets the material once, as a view does when it is built.</summary>
    public void SetAuthoredMaterial(Material? value)
    {
        _fixedMaterial = value;
        MarkAsChanged();
    }
}
