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
/// in the <see cref="simulationSpace"/> (the node's by default, or another node's, which they then
/// move with). The emitter advances in the per-frame phase by the scaled frame time, or by
/// whatever <see cref="Simulate"/> is given; inside a panel that clips, it is cut to the panel's
/// clip area, and to the clip areas its material or property block name (<see cref="EffectProperties"/>).
/// It is its own renderer (<see cref="IRenderer"/>): its material's render queue places it among the
/// camera's draws. Random numbers come from <see cref="randomSeed"/>, so a run repeats exactly. Main
/// thread only; allocation-free once its buffers are made (ParticleSystem.Drawing.cs draws it).
/// </summary>
[ScriptVisible]
public sealed partial class ParticleSystem : Behaviour, IParticleSystem, IDrawSource, IRenderer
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
    bool _paused;

    [NonCopied]
    bool _started;

    [NonCopied]
    Material? _sharedMaterial;

    [NonCopied]
    Material? _ownMaterial;

    [NonCopied]
    MaterialPropertyBlock? _block;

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

    /// <summary>
    /// Whose space particles live in. Changing it keeps the living particles' numbers, so they jump
    /// to the same place in the new space (as a system whose space is switched while it plays does).
    /// </summary>
    [TemplateField]
    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>The node whose space a <see cref="ParticleSimulationSpace.Custom"/> system lives in; without one it lives in its own.</summary>
    [TemplateField]
    public Node? customSimulationSpace { get; set; }

    /// <summary>The material as assigned (shared by default with every emitter); setting it drops the emitter's own copy.</summary>
    public Material sharedMaterial
    {
        get => IsNone(_sharedMaterial) ? SharedMaterial : _sharedMaterial!;
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>
    /// The emitter's own copy of its material, made on the first read and drawn from then on; its
    /// render queue places the particles among the camera's draws. Setting it sets the shared one.
    /// </summary>
    public Material material
    {
        get
        {
            if (IsNone(_ownMaterial))
            {
                _ownMaterial = new Material(sharedMaterial);
            }
            return _ownMaterial!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>Seconds into the current cycle of emission.</summary>
    public float time { get; private set; }

    public int particleCount => _count;

    /// <summary>Emitting, or particles still alive after emission stopped (false while paused).</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isEmitting => _emitting && !_paused;

    /// <summary>Held still by <see cref="Pause()"/> until the next play.</summary>
    public bool isPaused => _paused;

    /// <summary>Neither playing nor paused: nothing left to show until the next play.</summary>
    public bool isStopped => !_playing && !_paused;

    /// <inheritdoc/>
    public event Action? WillRender;

    Node IDrawSource.Node => Node;

    int IRenderer.sharedMaterialCount => 1;

    Material? IRenderer.sharedMaterial => sharedMaterial;

    Material? IRenderer.material => material;

    static Material SharedMaterial => s_material ??= new Material(Shader.Default) { Name = "Particles" };

    /// <summary>The material drawn with: the emitter's own copy once made, else the shared one.</summary>
    Material DrawMaterial => IsNone(_ownMaterial) ? sharedMaterial : _ownMaterial!;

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

    Material IRenderer.GetSharedMaterial(int index) => index == 0 ? sharedMaterial : throw new ArgumentOutOfRangeException(nameof(index));

    /// <inheritdoc/>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <inheritdoc/>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CopyFrom(_block);
    }

    /// <summary>Starts emitting (again from the start of a cycle when it had stopped); a paused emitter goes on where it was.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing)
            {
                return;
            }
        }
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

    /// <summary><see cref="Play()"/>, and with <paramref name="withChildren"/> the same for every emitter below the node.</summary>
    public void Play(bool withChildren)
    {
        Play();
        if (withChildren)
        {
            ForChildren(static p => p.Play());
        }
    }

    /// <summary>Holds the particles still (they neither move nor age, none are born) until the next play.</summary>
    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    /// <summary><see cref="Pause()"/>, and with <paramref name="withChildren"/> the same for every emitter below the node.</summary>
    public void Pause(bool withChildren)
    {
        Pause();
        if (withChildren)
        {
            ForChildren(static p => p.Pause());
        }
    }

    /// <summary>Stops emitting; living particles play out.</summary>
    public void Stop()
    {
        _emitting = false;
        _paused = false;
        _playing = _count > 0;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _playing = _emitting;
    }

    /// <summary>
    /// Copies the live particles into the buffer, as many as fit; answers how many were copied.
    /// Positions and velocities are in the simulation space.
    /// </summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        int n = Math.Min(_count, particles.Length);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of the buffer (no more than the emitter keeps).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        EnsureBuffer();
        int n = Math.Clamp(size, 0, Math.Min(particles.Length, _particles.Length));
        Array.Copy(particles, _particles, n);
        _count = n;
        if (n > 0 && !_playing)
        {
            _playing = true;
        }
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds, whether or not the emitter runs by itself (it is
    /// started if it never was; an inactive or paused one is advanced too). With <paramref name="restart"/>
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
        Advance(t, evenWhenPaused: true);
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
    protected override void Update() => Advance(Time.DeltaTime, evenWhenPaused: false);

    void ForChildren(Action<ParticleSystem> action)
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var children = Node.GetChild(i).GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            for (int c = 0; c < children.Count; c++)
            {
                action(children[c]);
            }
        }
    }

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

    /// <summary>The node particles live in, or null for the world.</summary>
    Node? SpaceNode => simulationSpace switch
    {
        ParticleSimulationSpace.World => null,
        ParticleSimulationSpace.Custom when customSimulationSpace is { IsAlive: true } space => space,
        _ => Node,
    };

    void Advance(float dt, bool evenWhenPaused)
    {
        if (!_playing || !(dt > 0f) || (_paused && !evenWhenPaused))
        {
            return;
        }
        EnsureBuffer();
        // Age and move the living; the dead give their place to the last one.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.position += p.velocity * dt;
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
        // Births start at the emitter's origin and fly along its up cone, expressed in the space they live in.
        var space = SpaceNode;
        bool own = ReferenceEquals(space, Node);
        var toSpace = own ? Matrix4x4.Identity : space is null ? Node.LocalToWorld : Node.LocalToWorld * space.WorldToLocal;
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
                Spawn(MathF.Max(0f, remaining - bornAfter), toSpace);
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

    void Spawn(float age, in Matrix4x4 toSpace)
    {
        if (_count >= _particles.Length || !(startLifetime > 0f))
        {
            return;
        }
        float half = Math.Clamp(spreadAngle, 0f, 360f) * 0.5f * (MathF.PI / 180f);
        float angle = MathF.PI * 0.5f + (NextFloat() * 2f - 1f) * half;
        var velocity = Vector3.TransformNormal(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * startSpeed, toSpace);
        var origin = new Vector3(toSpace.M41, toSpace.M42, toSpace.M43);
        _particles[_count++] = new Particle
        {
            position = origin + velocity * age,
            velocity = velocity,
            startLifetime = startLifetime,
            remainingLifetime = startLifetime - age,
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
}
