using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// A <see cref="Random"/> that draws from the engine's global generator (<see cref="EngineRandom"/>),
/// for looks that need not agree between clients: the tweens' shakes draw through it by default,
/// so they move the global generator and never a seeded stream of a game.
/// </summary>
public sealed class GlobalGeneratorRandom : Random
{
    /// <inheritdoc/>
    protected override double Sample() => Math.Min(EngineRandom.value, 0.99999994f);

    /// <inheritdoc/>
    public override double NextDouble() => Sample();
}
