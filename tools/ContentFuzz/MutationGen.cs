using CsCheck;

namespace ContentFuzz;

/// <summary>The CsCheck generators of mutations.</summary>
public static class MutationGen
{
    public static readonly Gen<Mutation> One = Gen.Select(Gen.Int[0, 1 << 16], Gen.Int, Gen.Int, Gen.Int[0, 1 << 16],
        static (kind, where, value, size) => new Mutation(kind, where, value, size));

    /// <summary>Between <paramref name="min"/> and <paramref name="max"/> mutations.</summary>
    public static Gen<Mutation[]> Some(int min, int max) => One.Array[min, max];

    /// <summary>Mutated copies of the seeds: a seed, then its mutations.</summary>
    public static Gen<(int Seed, Mutation[] Mutations)> Of(int seeds, int min, int max) =>
        Gen.Select(Gen.Int[0, seeds - 1], Some(min, max));
}
