using Platform.Scripting;

namespace Platform.Engine;

/// <summary>
/// The legacy animation component: clips kept under keys, each with a state that playing enables
/// and the per-frame phase advances by scaled time. A "Once" state stops and rewinds at its end;
/// the other wrap modes keep playing. Clips carry no sampled curves yet, so <see cref="Sample"/>
/// only counts; what plays is the timing that callers and drivers read.
/// </summary>
[ScriptVisible]
public sealed class Animation : Behaviour
{
    readonly List<AnimationState> _states = new();

    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? clip;

    /// <summary>Whether any state is playing.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
            {
                if (_states[i].enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>How often <see cref="Sample"/> has run (the poses it would have applied).</summary>
    public int sampleCount { get; private set; }

    public int GetClipCount() => _states.Count;

    /// <summary>The state at that position, in the order the clips were added (0 to <see cref="GetClipCount"/> - 1).</summary>
    public AnimationState GetStateAt(int index) => _states[index];

    /// <summary>Adds the clip under the key, replacing a clip already kept under it.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        int i = IndexOf(newName);
        var state = new AnimationState(newName, clip);
        if (i >= 0)
        {
            _states[i] = state;
        }
        else
        {
            _states.Add(state);
        }
    }

    public AnimationClip? GetClip(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _states[i].clip : null;
    }

    public AnimationState? GetState(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _states[i] : null;
    }

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play()
    {
        if (clip is null)
        {
            return false;
        }
        if (IndexOf(clip.Name) < 0)
        {
            AddClip(clip, clip.Name);
        }
        return Play(clip.Name);
    }

    /// <summary>Stops every other state and plays this one from its start; false when there is no such key.</summary>
    public bool Play(string animation)
    {
        int index = IndexOf(animation);
        if (index < 0)
        {
            return false;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].enabled = false;
        }
        var state = _states[index];
        state.time = 0f;
        state.weight = 1f;
        state.enabled = true;
        return true;
    }

    public bool IsPlaying(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && _states[i].enabled;
    }

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].enabled = false;
            _states[i].time = 0f;
        }
    }

    /// <summary>Applies the current pose of every enabled state.</summary>
    public void Sample() => sampleCount++;

    /// <summary>Per-frame phase: advances the enabled states by the scaled frame time.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (!state.enabled)
            {
                continue;
            }
            state.time += dt * state.speed;
            if (state.wrapMode == WrapMode.Once && state.time >= state.length)
            {
                state.enabled = false;
                state.time = 0f;
            }
        }
        Sample();
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
