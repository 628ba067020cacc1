namespace Platform.Tweening;

/// <summary>A number read and written through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    readonly Func<float> _getter;
    readonly Action<float> _setter;
    readonly float _endSetting;
    float _start;
    float _end;

    internal FloatTween(Func<float> getter, Action<float> setter, float end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
    }

    public float StartValue => _start;

    public float EndValue => HasStarted ? _end : _endSetting;

    protected override void Startup()
    {
        _start = _getter();
        _end = IsRelative ? _start + _endSetting : _endSetting;
    }

    protected override void Apply(float factor, int loopIndex)
    {
        float change = _end - _start;
        _setter(_start + change * IncrementOf(loopIndex) + change * factor);
    }
}
