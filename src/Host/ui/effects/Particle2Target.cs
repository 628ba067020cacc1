using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Scripting;

namespace Host.UI;

/// <summary>
/// Pulls the particles of its node's system towards a target: the system simulates in the
/// target's space, and each frame every live particle closes <see cref="speed"/> of its distance to
/// the target's origin.
/// </summary>
[ScriptVisible]
public sealed class Particle2Target : Behaviour
{
    [NonCopied]
    internal ParticleSystem? par;

    [NonCopied]
    internal Particle[] arrPar = [];

    [NonCopied]
    internal int arrCount;

    [TemplateField]
    public Node? target;

    [TemplateField]
    public float speed = 0.1f;

    /// <summary>Simulates in the target's space from now on.</summary>
    public void SetTarget(Node? transform)
    {
        target = transform;
        var system = System();
        system.simulationSpace = ParticleSimulationSpace.Custom;
        system.customSimulationSpace = transform;
    }

    /// <summary>Starts the system (children included) when it is stopped; a playing or paused one is left alone.</summary>
    public void Play()
    {
        var system = System();
        if (system.isStopped)
        {
            system.Play(true);
        }
    }

    public void Play(Node? transform)
    {
        SetTarget(transform);
        Play();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        par = Node.GetComponent<ParticleSystem>();
        if (par is not null)
        {
            arrPar = new Particle[par.maxParticles];
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target is not { IsAlive: true } || par is not { IsAlive: true } || !par.isPlaying)
        {
            return;
        }
        if (arrPar.Length < par.maxParticles)
        {
            arrPar = new Particle[par.maxParticles];
        }
        arrCount = par.GetParticles(arrPar);
        for (int i = 0; i < arrCount; i++)
        {
            arrPar[i].position = Vector3.Lerp(arrPar[i].position, Vector3.Zero, speed);
        }
        par.SetParticles(arrPar, arrCount);
    }

    ParticleSystem System() => par is { IsAlive: true } ? par : throw new InvalidOperationException($"Particle2Target on '{Node.Name}' has no particle system.");
}
