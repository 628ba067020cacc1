using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Moves the fill amount of its node's sprite (or, without one, texture widget) from
/// <see cref="from"/> to <see cref="to"/>; the fill shows only on filled sprites and on textures.
/// </summary>
[ScriptVisible]
public sealed class TweenFill : Tweener
{
    [TemplateField]
    public float from = 1f;
    [TemplateField]
    public float to = 1f;

    [NonCopied]
    Sprite? _sprite;

    [NonCopied]
    TextureWidget? _texture;

    /// <summary>The fill amount, 0 to 1 (1 without a sprite or texture); setting it fills at once.</summary>
    public float value
    {
        get
        {
            Find();
            return _sprite?.fillAmount ?? _texture?.fillAmount ?? 1f;
        }
        set
        {
            Find();
            if (_sprite is not null)
            {
                _sprite.fillAmount = value;
            }
            else if (_texture is not null)
            {
                _texture.fillAmount = value;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    void Find()
    {
        if ((_sprite is null || !_sprite.IsAlive) && (_texture is null || !_texture.IsAlive))
        {
            _sprite = Node.GetComponent<Sprite>();
            _texture = _sprite is null ? Node.GetComponent<TextureWidget>() : null;
        }
    }
}
