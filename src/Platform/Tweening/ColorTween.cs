using Platform.Rendering;

namespace Platform.Tweening;

/// <summary>
/// A colour through a getter and a setter. An alpha-only tween reads the colour again at every
/// step and changes only its alpha, so a tint set meanwhile stays.
/// </summary>
public sealed class ColorTween : Tween
{
    readonly Func<ColorF> _getter;
    readonly Action<ColorF> _setter;
    readonly ColorF _endSetting;
    readonly bool _alphaOnly;
    ColorF _start;
    ColorF _end;

    internal ColorTween(Func<ColorF> getter, Action<ColorF> setter, ColorF end, float duration, bool alphaOnly) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _alphaOnly = alphaOnly;
    }

    public bool IsAlphaOnly => _alphaOnly;

    public ColorF EndValue => HasStarted ? _end : _endSetting;

    protected override void Startup()
    {
        _start = _getter();
        _end = IsRelative
            ? new ColorF(_start.r + _endSetting.r, _start.g + _endSetting.g, _start.b + _endSetting.b, _start.a + _endSetting.a)
            : _endSetting;
    }

    protected override void Apply(float factor, int loopIndex)
    {
        float f = factor + IncrementOf(loopIndex);
        float a = _start.a + (_end.a - _start.a) * f;
        if (_alphaOnly)
        {
            var now = _getter();
            now.a = a;
            _setter(now);
            return;
        }
        _setter(new ColorF(
            _start.r + (_end.r - _start.r) * f,
            _start.g + (_end.g - _start.g) * f,
            _start.b + (_end.b - _start.b) * f,
            a));
    }
}
