using System.Numerics;
using Platform.Engine;
using Platform.Scripting;

namespace Platform.Scene3D;

/// <summary>
/// A small state-machine animator: named parameters (floats, ints, bools, triggers), states that
/// play clips of transform tracks on the nodes below, and transitions between them taken on the
/// parameters. The template declares the controller (<see cref="parameters"/>, <see cref="states"/>,
/// <see cref="transitions"/>); the per-frame phase takes at most one transition, advances the
/// current state by scaled time and poses its nodes. States switch at once, without blending.
/// Setting a parameter the controller does not declare is ignored with a warning (once per name).
/// Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Animator : Behaviour
{
    [TemplateField]
    public List<AnimatorParameter> parameters = new();

    [TemplateField]
    public List<AnimatorStateDefinition> states = new();

    [TemplateField]
    public List<AnimatorTransition> transitions = new();

    /// <summary>The state played first; the first state when empty.</summary>
    [TemplateField]
    public string defaultState = string.Empty;

    [NonCopied]
    Built? _built;

    [NonCopied]
    int _current = -1;

    [NonCopied]
    float _time;

    /// <summary>Multiplies every state's speed.</summary>
    [TemplateField]
    public float speed { get; set; } = 1f;

    /// <summary>The current state's name, or "" when the controller has no state.</summary>
    public string currentStateName
    {
        get
        {
            var built = Build();
            return _current < 0 ? string.Empty : built.States[_current].name;
        }
    }

    /// <summary>How far the current state has played, in lengths (beyond 1 for a looping state).</summary>
    public float normalizedTime
    {
        get
        {
            var built = Build();
            if (_current < 0)
            {
                return 0f;
            }
            float length = built.States[_current].length;
            return length > 0 ? _time / length : 1f;
        }
    }

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name);

    public int GetInteger(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Whether a trigger is set and not yet used up by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>
    /// Plays the named state from <paramref name="normalizedTime"/> of its length. The layer is
    /// accepted for callers that name one; this animator has one layer, which -1 ("the first that
    /// has the state") and 0 both mean. An unknown state is ignored with a warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var built = Build();
        if (!built.StateIndex.TryGetValue(stateName ?? string.Empty, out int index))
        {
            EngineLog.Warning($"Animator on '{Node.Name}': there is no state '{stateName}'.");
            return;
        }
        _current = index;
        float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        _time = t * built.States[index].length;
        Pose(built);
    }

    /// <summary>Per-frame phase: one transition at most, then the current state advances and poses its nodes.</summary>
    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Takes a due transition, advances by <paramref name="seconds"/> of animation time and poses.</summary>
    public void Advance(float seconds)
    {
        var built = Build();
        if (_current < 0)
        {
            return;
        }
        TakeTransition(built);
        var state = built.States[_current];
        float rate = speed;
        if (built.SpeedParameter[_current] >= 0)
        {
            rate *= built.Values[built.SpeedParameter[_current]];
        }
        _time += seconds * rate;
        if (!state.loop)
        {
            _time = Math.Clamp(_time, 0f, state.length);
        }
        Pose(built);
    }

    void TakeTransition(Built built)
    {
        for (int i = 0; i < built.Transitions.Length; i++)
        {
            ref readonly var transition = ref built.Transitions[i];
            if (transition.To < 0 || (transition.From >= 0 && transition.From != _current))
            {
                continue;
            }
            if (transition.To == _current && (transition.From >= 0 || !transition.HasTrigger))
            {
                continue;
            }
            if (transition.Source.hasExitTime && normalizedTime < transition.Source.exitTime)
            {
                continue;
            }
            if (!ConditionsHold(built, transition))
            {
                continue;
            }
            var conditions = transition.Conditions;
            for (int c = 0; c < conditions.Length; c++)
            {
                if (built.Types[conditions[c].Parameter] == AnimatorParameterType.Trigger)
                {
                    built.Values[conditions[c].Parameter] = 0f;
                }
            }
            _current = transition.To;
            _time = 0f;
            return;
        }
    }

    static bool ConditionsHold(Built built, in BuiltTransition transition)
    {
        var conditions = transition.Conditions;
        for (int c = 0; c < conditions.Length; c++)
        {
            ref readonly var condition = ref conditions[c];
            float value = built.Values[condition.Parameter];
            bool holds = condition.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => (int)value == (int)condition.Threshold,
                AnimatorConditionMode.NotEqual => (int)value != (int)condition.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    void Pose(Built built)
    {
        if (_current < 0)
        {
            return;
        }
        var state = built.States[_current];
        float t = _time;
        if (state.loop && state.length > 0)
        {
            t %= state.length;
            if (t < 0)
            {
                t += state.length;
            }
        }
        var targets = built.Targets[_current];
        for (int i = 0; i < state.tracks.Count; i++)
        {
            var node = targets[i];
            if (node is null || !node.IsAlive)
            {
                continue;
            }
            var track = state.tracks[i];
            if (track.keys.Count == 0)
            {
                continue;
            }
            var value = Sample(track.keys, t);
            switch (track.property)
            {
                case AnimatedProperty.LocalPosition:
                    node.LocalPosition = value;
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    node.LocalEulerAngles = value;
                    break;
                case AnimatedProperty.LocalScale:
                    node.LocalScale = value;
                    break;
            }
        }
    }

    static Vector3 Sample(List<AnimatorKey> keys, float t)
    {
        if (t <= keys[0].time)
        {
            return keys[0].value;
        }
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t <= b.time)
            {
                var a = keys[i - 1];
                float span = b.time - a.time;
                return span <= 0 ? b.value : Vector3.Lerp(a.value, b.value, (t - a.time) / span);
            }
        }
        return keys[^1].value;
    }

    void Set(string name, float value, AnimatorParameterType expected)
    {
        var built = Build();
        if (!built.ParameterIndex.TryGetValue(name ?? string.Empty, out int index) || !Fits(built.Types[index], expected))
        {
            if (built.Warned.Add(name ?? string.Empty))
            {
                EngineLog.Warning($"Animator on '{Node.Name}': there is no {expected.ToString().ToLowerInvariant()} parameter '{name}'.");
            }
            return;
        }
        built.Values[index] = built.Types[index] == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    // A trigger may also be set and read as a bool, and an int as a float, as callers of such
    // animators are used to.
    static bool Fits(AnimatorParameterType declared, AnimatorParameterType asked) => declared == asked
        || (declared == AnimatorParameterType.Trigger && asked == AnimatorParameterType.Bool)
        || (declared == AnimatorParameterType.Int && asked == AnimatorParameterType.Float);

    float Get(string name)
    {
        var built = Build();
        return built.ParameterIndex.TryGetValue(name ?? string.Empty, out int index) ? built.Values[index] : 0f;
    }

    Built Build()
    {
        if (_built is not null)
        {
            return _built;
        }
        var built = new Built(this);
        _built = built;
        if (built.States.Length > 0)
        {
            _current = built.StateIndex.TryGetValue(defaultState, out int first) ? first : 0;
            _time = 0f;
        }
        return built;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Build();
        Pose(_built!);
    }

    // The controller resolved once: indexes instead of names, and the nodes each track drives.
    sealed class Built
    {
        public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
        public readonly HashSet<string> Warned = new(StringComparer.Ordinal);
        public readonly AnimatorParameterType[] Types;
        public readonly float[] Values;
        public readonly AnimatorStateDefinition[] States;
        public readonly int[] SpeedParameter;
        public readonly Node?[][] Targets;
        public readonly BuiltTransition[] Transitions;

        public Built(Animator animator)
        {
            Types = new AnimatorParameterType[animator.parameters.Count];
            Values = new float[animator.parameters.Count];
            for (int i = 0; i < animator.parameters.Count; i++)
            {
                var p = animator.parameters[i];
                ParameterIndex[p.name] = i;
                Types[i] = p.type;
                Values[i] = p.type switch
                {
                    AnimatorParameterType.Int => MathF.Truncate(p.defaultValue),
                    AnimatorParameterType.Bool or AnimatorParameterType.Trigger => p.defaultValue != 0f ? 1f : 0f,
                    _ => p.defaultValue,
                };
            }
            States = animator.states.ToArray();
            SpeedParameter = new int[States.Length];
            Targets = new Node?[States.Length][];
            for (int s = 0; s < States.Length; s++)
            {
                StateIndex.TryAdd(States[s].name, s);
                SpeedParameter[s] = States[s].speedParameter.Length > 0 && ParameterIndex.TryGetValue(States[s].speedParameter, out int sp) ? sp : -1;
                var tracks = States[s].tracks;
                var targets = new Node?[tracks.Count];
                for (int t = 0; t < tracks.Count; t++)
                {
                    targets[t] = tracks[t].path.Length == 0 ? animator.Node : animator.Node.FindPath(tracks[t].path);
                    if (targets[t] is null)
                    {
                        EngineLog.Warning($"Animator on '{animator.Node.Name}': state '{States[s].name}' animates '{tracks[t].path}', which is not below it.");
                    }
                }
                Targets[s] = targets;
            }
            Transitions = new BuiltTransition[animator.transitions.Count];
            for (int i = 0; i < Transitions.Length; i++)
            {
                Transitions[i] = new BuiltTransition(animator.transitions[i], this);
            }
        }
    }

    readonly struct BuiltTransition
    {
        public readonly AnimatorTransition Source;
        public readonly int From;
        public readonly int To;
        public readonly bool HasTrigger;
        public readonly BuiltCondition[] Conditions;

        public BuiltTransition(AnimatorTransition source, Built built)
        {
            Source = source;
            From = source.from.Length == 0 ? -1 : built.StateIndex.TryGetValue(source.from, out int f) ? f : int.MinValue;
            To = built.StateIndex.TryGetValue(source.to, out int t) ? t : -1;
            var conditions = new List<BuiltCondition>(source.conditions.Count);
            bool trigger = false;
            bool unknown = From == int.MinValue;
            foreach (var c in source.conditions)
            {
                if (!built.ParameterIndex.TryGetValue(c.parameter, out int p))
                {
                    unknown = true;
                    continue;
                }
                trigger |= built.Types[p] == AnimatorParameterType.Trigger;
                conditions.Add(new BuiltCondition(p, c.mode, c.threshold));
            }
            HasTrigger = trigger;
            Conditions = conditions.ToArray();
            if (unknown)
            {
                // A transition from or on something the controller does not have is never taken.
                To = -1;
            }
        }
    }

    readonly record struct BuiltCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);
}
