using Platform.Engine;
using Platform.Scripting;

namespace Platform.Widgets;

/// <summary>
/// Base of the widget tweeners: a component that moves one property of its own node from
/// <c>from</c> to <c>to</c> while it is enabled, by a factor that runs from 0 to 1 over
/// <see cref="duration"/> seconds after a start <see cref="delay"/>, shaped by
/// <see cref="animationCurve"/>. Played once it disables itself at the end and then calls
/// <see cref="onFinished"/>; looped or ping-ponged it runs until disabled. Time is the engine's
/// frame time, scaled unless <see cref="ignoreTimeScale"/>.
/// </summary>
[ScriptVisible]
public abstract class Tweener : Behaviour, ITweener
{
    /// <summary>Seconds to wait, each time the tweener is begun, played or reset, before the factor moves.</summary>
    [TemplateField]
    public float delay;

    /// <summary>Seconds from factor 0 to factor 1.</summary>
    [TemplateField]
    public float duration = 1f;

    [TemplateField]
    public TweenStyle style = TweenStyle.Once;

    /// <summary>Maps the factor onto the blend between from and to; a straight line unless set.</summary>
    [TemplateField]
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [TemplateField]
    public bool ignoreTimeScale;

    [NonCopied]
    float _factor;

    [NonCopied]
    int _direction = 1;

    [NonCopied]
    float _delayLeft;

    [NonCopied]
    bool _delayArmed;

    /// <summary>Called after a once-played tweener reached its end and disabled itself.</summary>
    public CallbackList onFinished { get; } = new();

    /// <summary>The linear factor, 0 to 1; setting it samples the property there.</summary>
    public float tweenFactor
    {
        get => _factor;
        set
        {
            _factor = Math.Clamp(value, 0f, 1f);
            Sample(_factor, false);
        }
    }

    /// <summary>1 while playing forward, -1 while playing back.</summary>
    public int direction => _direction;

    /// <summary>Sets the property for a linear factor (the curve applied).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float f = Math.Clamp(factor, 0f, 1f);
        OnUpdate(animationCurve is null ? f : animationCurve.Evaluate(f), isFinished);
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays from where the factor is toward 1 (forward) or 0, after the delay.</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        ArmDelay();
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction, sampled there; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0 ? 0f : 1f;
        ArmDelay();
        Sample(_factor, false);
    }

    /// <summary>Plays the other way from where it is.</summary>
    public void Toggle() => Play(_direction < 0);

    /// <summary>
    /// The begin contract the tween facade relies on: the tweener of that kind on the node (added
    /// when missing) plays once from factor 0 over <paramref name="seconds"/>, enabled, keeping its
    /// delay and curve, with its finish callbacks dropped. No length (0 or less) puts the property at
    /// its end at once and leaves the tweener disabled.
    /// </summary>
    public static T Begin<T>(Node node, float seconds) where T : Tweener, new()
    {
        ArgumentNullException.ThrowIfNull(node);
        var tweener = node.GetComponent<T>() ?? node.AddComponent<T>();
        tweener.Restart(seconds);
        return tweener;
    }

    /// <summary>The begin contract on this tweener (see <see cref="Begin{T}"/>).</summary>
    public void Restart(float seconds)
    {
        style = TweenStyle.Once;
        duration = seconds;
        _factor = 0f;
        _direction = 1;
        onFinished.Clear();
        ArmDelay();
        if (seconds <= 0f)
        {
            Sample(1f, true);
            Enabled = false;
            return;
        }
        Enabled = true;
    }

    /// <summary>Sets the property for an eased blend between from (0) and to (1).</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Per-frame phase: waits out the delay, then moves the factor and samples.</summary>
    protected override void Update()
    {
        float dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayArmed)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }
            dt = -_delayLeft;
            _delayArmed = false;
        }
        float step = duration > 0f ? dt / duration : 1f;
        _factor += step * _direction;
        switch (style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f || _factor < 0f)
                {
                    _factor -= MathF.Floor(_factor);
                }
                break;
            case TweenStyle.PingPong:
                while (_factor > 1f || _factor < 0f)
                {
                    _factor = _factor > 1f ? 2f - _factor : -_factor;
                    _direction = -_direction;
                }
                break;
        }
        if (style == TweenStyle.Once && (_direction > 0 ? _factor >= 1f : _factor <= 0f))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Sample(_factor, true);
            Enabled = false;
            onFinished.Invoke();
            return;
        }
        Sample(_factor, false);
    }

    void ArmDelay()
    {
        _delayLeft = delay;
        _delayArmed = delay > 0f;
    }
}
