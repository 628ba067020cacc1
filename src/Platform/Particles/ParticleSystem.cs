using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Widgets;

namespace Platform.Particles;

/// <summary>
/// A small particle emitter: tinted point sprites born at the node at <see cref="emissionRate"/>
/// a second, each with the start colour, size, speed and lifetime, flying out within
/// <see cref="spreadAngle"/> of the node's up direction and fading over their life. Particles live
/// in the node's space. The emitter advances in the per-frame phase by the scaled frame time, or by
/// whatever <see cref="Simulate"/> is given; inside a panel that clips, it is cut to the panel's
/// clip area. Random numbers come from <see cref="randomSeed"/>, so a run repeats exactly. Main
/// thread only; allocation-free once its buffers are made.
/// </summary>
[ScriptVisible]
public sealed class ParticleSystem : Behaviour, IParticleSystem, IDrawSource
{
    /// <summary>The most particles an emitter keeps alive; content asks for fewer.</summary>
    public const int MaxParticleLimit = 10000;

    static Material? s_material;
    static Texture? s_dot;

    [NonCopied]
    Particle[] _particles = [];

    [NonCopied]
    int _count;

    [NonCopied]
    float _emitDebt;

    [NonCopied]
    uint _random;

    [NonCopied]
    bool _playing;

    [NonCopied]
    bool _emitting;

    [NonCopied]
    bool _started;

    int _maxParticles = 200;

    [TemplateField]
    public ColorF startColor { get; set; } = ColorF.White;

    /// <summary>Width and height of a particle in the node's units.</summary>
    [TemplateField]
    public float startSize { get; set; } = 16f;

    /// <summary>Seconds a particle lives.</summary>
    [TemplateField]
    public float startLifetime { get; set; } = 1f;

    /// <summary>Units a second.</summary>
    [TemplateField]
    public float startSpeed { get; set; } = 100f;

    /// <summary>Particles born a second.</summary>
    [TemplateField]
    public float emissionRate { get; set; } = 20f;

    /// <summary>Degrees around the node's up direction that particles fly out in; 360 for every direction.</summary>
    [TemplateField]
    public float spreadAngle { get; set; } = 360f;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    [TemplateField]
    public float duration { get; set; } = 5f;

    /// <summary>Whether emission starts over after each cycle.</summary>
    [TemplateField]
    public bool loop { get; set; } = true;

    [TemplateField]
    public bool playOnAwake { get; set; } = true;

    /// <summary>Particles fade from the start colour's alpha to nothing over their life.</summary>
    [TemplateField]
    public bool fadeOut { get; set; } = true;

    /// <summary>The sprite every particle shows; null shows a soft round dot.</summary>
    [TemplateField]
    public Texture? texture { get; set; }

    [TemplateField]
    public int randomSeed { get; set; } = 1;

    /// <summary>Order among draws of the same render queue.</summary>
    [TemplateField]
    public int sortingOrder { get; set; }

    /// <summary>The queue the particles draw in; below 0 (the default) the material's own.</summary>
    [TemplateField]
    public int renderQueue { get; set; } = -1;

    [TemplateField]
    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, MaxParticleLimit);
    }

    /// <summary>The material drawn with; its render queue places the particles among the camera's draws.</summary>
    public Material material { get; set; } = SharedMaterial;

    /// <summary>Seconds into the current cycle of emission.</summary>
    public float time { get; private set; }

    public int particleCount => _count;

    /// <summary>Emitting, or particles still alive after emission stopped.</summary>
    public bool isPlaying => _playing;

    public bool isEmitting => _emitting;

    Node IDrawSource.Node => Node;

    static Material SharedMaterial => s_material ??= new Material(Shader.Default) { Name = "Particles" };

    /// <summary>A 32-pixel dot, opaque in the middle and fading to its edge.</summary>
    static Texture Dot
    {
        get
        {
            if (s_dot is { IsAlive: true })
            {
                return s_dot;
            }
            const int size = 32;
            var dot = Texture.CreateBlank("Particle dot", size, size);
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size * 2f - 1f;
                    float dy = (y + 0.5f) / size * 2f - 1f;
                    float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    dot.SetPixel(x, y, new ColorRgba(255, 255, 255, (byte)(255 * MathF.Min(1f, a * 2f))));
                }
            }
            dot.Apply();
            s_dot = dot;
            return dot;
        }
    }

    /// <summary>Starts emitting (again from the start of a cycle when it had stopped).</summary>
    public void Play()
    {
        if (!_emitting)
        {
            time = 0f;
            _emitDebt = 0f;
        }
        _playing = true;
        _emitting = true;
        _started = true;
        EnsureBuffer();
    }

    /// <summary>Stops emitting; living particles play out.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = _count > 0;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _playing = _emitting;
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds, whether or not the emitter runs by itself (it is
    /// started if it never was; an inactive one is advanced too). With <paramref name="restart"/>
    /// it first starts over: no particles, the cycle at 0, the random numbers from the seed; with
    /// <paramref name="withChildren"/> the emitters below the node advance too.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (!_started)
        {
            Play();
        }
        if (restart)
        {
            _count = 0;
            _random = 0;
            time = 0f;
            _emitDebt = 0f;
            _playing = true;
            _emitting = true;
        }
        Advance(t);
        if (withChildren)
        {
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var children = Node.GetChild(i).GetComponentsInChildren<ParticleSystem>(includeInactive: true);
                for (int c = 0; c < children.Count; c++)
                {
                    children[c].Simulate(t, withChildren: false, restart);
                }
            }
        }
    }

    /// <summary>Creation: starts at once when <see cref="playOnAwake"/>.</summary>
    protected override void Awake()
    {
        EnsureBuffer();
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <summary>Enabled: drawn from now on.</summary>
    protected override void OnEnable() => SceneDrawer.AddSource(this);

    /// <summary>Disabled or destroyed: no longer drawn.</summary>
    protected override void OnDisable() => SceneDrawer.RemoveSource(this);

    /// <summary>Per-frame phase: advances by the scaled frame time.</summary>
    protected override void Update() => Advance(Time.DeltaTime);

    void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles)
        {
            var resized = new Particle[_maxParticles];
            _count = Math.Min(_count, _maxParticles);
            Array.Copy(_particles, resized, Math.Min(_particles.Length, _count));
            _particles = resized;
        }
    }

    void Advance(float dt)
    {
        if (!_playing || !(dt > 0f))
        {
            return;
        }
        EnsureBuffer();
        // Age and move the living; the dead give their place to the last one.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Position += p.Velocity * dt;
        }
        if (_emitting)
        {
            Emit(dt);
        }
        else if (_count == 0)
        {
            _playing = false;
        }
    }

    void Emit(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            // The part of the frame inside the current cycle; a cycle that ends within the frame
            // starts again (looping) or ends emission.
            float step = duration > 0f ? MathF.Min(remaining, MathF.Max(0f, duration - time)) : remaining;
            float before = _emitDebt;
            _emitDebt += emissionRate * step;
            int births = (int)_emitDebt;
            _emitDebt -= births;
            for (int k = 0; k < births; k++)
            {
                // Born when the emission debt crossed the next whole particle: it has lived the rest of the frame.
                float bornAfter = (k + 1 - before) / emissionRate;
                Spawn(MathF.Max(0f, remaining - bornAfter));
            }
            time += step;
            remaining -= step;
            if (duration > 0f && time >= duration)
            {
                if (loop)
                {
                    time = 0f;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
        if (!_emitting)
        {
            _playing = _count > 0;
        }
    }

    void Spawn(float age)
    {
        if (_count >= _particles.Length || !(startLifetime > 0f))
        {
            return;
        }
        float half = Math.Clamp(spreadAngle, 0f, 360f) * 0.5f * (MathF.PI / 180f);
        float angle = MathF.PI * 0.5f + (NextFloat() * 2f - 1f) * half;
        var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * startSpeed;
        _particles[_count++] = new Particle
        {
            Position = velocity * age,
            Velocity = velocity,
            Age = age,
            Lifetime = startLifetime,
        };
    }

    float NextFloat()
    {
        // xorshift32 from the seed; 0 is not a state of it.
        if (_random == 0)
        {
            _random = randomSeed == 0 ? 0x9E3779B9u : unchecked((uint)randomSeed);
        }
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    void IDrawSource.Submit(DrawList list, Camera camera, in Matrix4x4 worldToScreen)
    {
        if (_count == 0)
        {
            return;
        }
        ScreenRect? clip = null;
        var panel = Node.GetComponentInParent<Panel>();
        if (panel is not null && panel.TryComputeClip(out var area))
        {
            var a = Vector3.Transform(new Vector3(area.X, area.Y, 0f), worldToScreen);
            var b = Vector3.Transform(new Vector3(area.Z, area.W, 0f), worldToScreen);
            clip = new ScreenRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        var toScreen = Node.LocalToWorld * worldToScreen;
        float h = startSize * 0.5f;
        int first = list.Reserve(_count * 4, out var positions, out var uvs, out var colors);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var c = startColor;
            if (fadeOut)
            {
                c.a *= 1f - p.Age / p.Lifetime;
            }
            var rgba = c.ToRgba();
            int v = i * 4;
            // Bottom-left, top-left, top-right, bottom-right; texture rows count from the top.
            positions[v] = Point(toScreen, p.Position.X - h, p.Position.Y - h);
            positions[v + 1] = Point(toScreen, p.Position.X - h, p.Position.Y + h);
            positions[v + 2] = Point(toScreen, p.Position.X + h, p.Position.Y + h);
            positions[v + 3] = Point(toScreen, p.Position.X + h, p.Position.Y - h);
            uvs[v] = new Vector2(0, 1);
            uvs[v + 1] = new Vector2(0, 0);
            uvs[v + 2] = new Vector2(1, 0);
            uvs[v + 3] = new Vector2(1, 1);
            colors[v] = rgba;
            colors[v + 1] = rgba;
            colors[v + 2] = rgba;
            colors[v + 3] = rgba;
        }
        var m = material;
        list.AddItem(m, texture ?? Dot, renderQueue >= 0 ? renderQueue : m.renderQueue, sortingOrder, first, _count * 4, clip, this);
    }

    static Vector2 Point(in Matrix4x4 toScreen, float x, float y)
    {
        var s = Vector3.Transform(new Vector3(x, y, 0f), toScreen);
        return new Vector2(s.X, s.Y);
    }

    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }
}
