namespace Platform.Rendering;

/// <summary>
/// What scripts and the UI facade set on a particle emitter. The emitter component implements it;
/// code that only recolours or restarts effects depends on this and not on the emitter itself.
/// </summary>
public interface IParticleSystem
{
    /// <summary>The colour new particles start with, one constant colour.</summary>
    ColorF startColor { get; set; }
}
