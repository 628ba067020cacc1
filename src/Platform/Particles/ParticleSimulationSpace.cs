using Platform.Scripting;

namespace Platform.Particles;

/// <summary>Whose space an emitter's particles live in once born.</summary>
[ScriptVisible]
public enum ParticleSimulationSpace
{
    /// <summary>The emitter's node: particles move with it.</summary>
    Local = 0,

    /// <summary>The world: particles stay where they were born when the emitter moves.</summary>
    World = 1,

    /// <summary>The node of <see cref="ParticleSystem.customSimulationSpace"/>: particles move with that node.</summary>
    Custom = 2,
}
