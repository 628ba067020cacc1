using Platform.Engine;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// Plays one state of the node's animation component forwards or backwards by real time, with a
/// completion callback: a state whose wrap mode is Loop starts again instead (its callback is
/// dropped, not called). A new play replaces the current one and its callback silently. Main
/// thread only.
/// </summary>
[ScriptVisible]
public sealed class TimeScaleIndependentAnimation : TimeScaleIndependentUpdate
{
    /// <summary>Play <see cref="playOnStartStateName"/> at the start phase.</summary>
    [TemplateField]
    public bool playOnStart;

    [TemplateField]
    public string playOnStartStateName = string.Empty;

    [ScriptHidden]
    public AnimationState? currentState;

    [ScriptHidden]
    public Action? currentCompletionHandler;

    /// <summary>Seconds into the state.</summary>
    [ScriptHidden]
    public float elapsedTime;

    [ScriptHidden]
    public bool playing;

    [ScriptHidden]
    public bool playReverse;

    /// <summary>Plays the named state forwards from its start.</summary>
    /// <exception cref="InvalidOperationException">The node has no animation component, or it has no such state.</exception>
    public void Play(string stateName, Action? completionHandler = null)
    {
        var state = StateOf(stateName);
        elapsedTime = 0f;
        currentState = state;
        state.normalizedTime = 0f;
        state.enabled = true;
        state.weight = 1f;
        currentCompletionHandler = completionHandler;
        playing = true;
        playReverse = false;
    }

    /// <summary>Plays the named state backwards from its end.</summary>
    /// <exception cref="InvalidOperationException">The node has no animation component, or it has no such state.</exception>
    public void PlayReverse(string stateName, Action? completionHandler = null)
    {
        var state = StateOf(stateName);
        currentState = state;
        elapsedTime = state.length;
        state.normalizedTime = 1f;
        state.enabled = true;
        state.weight = 1f;
        currentCompletionHandler = completionHandler;
        playing = true;
        playReverse = true;
    }

    /// <summary>Start phase: the state named to play on start.</summary>
    protected override void Start()
    {
        if (playOnStart)
        {
            Play(playOnStartStateName);
        }
    }

    /// <summary>Per-frame phase: the real-time measure, then the state moves by it.</summary>
    protected override void Update()
    {
        base.Update();
        var state = currentState;
        if (!playing || state is null)
        {
            return;
        }
        float length = state.length;
        if (!playReverse)
        {
            elapsedTime += deltaTime;
            // A state of no length is over at once (it has no middle to show).
            state.normalizedTime = length > 0f ? elapsedTime / length : 1f;
            if (elapsedTime < length)
            {
                return;
            }
            End(state, reverse: false);
            return;
        }
        elapsedTime -= deltaTime;
        state.normalizedTime = length > 0f ? elapsedTime / length : 0f;
        if (elapsedTime > 0f)
        {
            return;
        }
        End(state, reverse: true);
    }

    void End(AnimationState state, bool reverse)
    {
        playing = false;
        state.enabled = false;
        if (state.wrapMode == WrapMode.Loop)
        {
            if (reverse)
            {
                PlayReverse(state.name);
            }
            else
            {
                Play(state.name);
            }
            return;
        }
        var handler = currentCompletionHandler;
        handler?.Invoke();
    }

    AnimationState StateOf(string stateName)
    {
        var animation = GetComponent<Animation>() ?? throw new InvalidOperationException($"{Name} has no animation component to play '{stateName}' on.");
        return animation.GetState(stateName) ?? throw new InvalidOperationException($"The animation on {Name} has no state '{stateName}'.");
    }
}
