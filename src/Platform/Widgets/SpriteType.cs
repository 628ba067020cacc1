using Platform.Scripting;

namespace Platform.Widgets;

[ScriptVisible]
public enum SpriteType
{
    Simple = 0,

    /// <summary>Nine slices: the borders keep their pixel size, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>Drawn like <see cref="Simple"/> on the desktop.</summary>
    Tiled = 2,

    /// <summary>Cut by <see cref="Sprite.fillAmount"/> along <see cref="Sprite.fillDirection"/>.</summary>
    Filled = 3,
}
