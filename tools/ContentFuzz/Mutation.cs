namespace ContentFuzz;

/// <summary>
/// One edit of an input, drawn at random and applied by <see cref="Mutator"/>. The numbers are raw
/// draws: each edit takes them modulo what it needs (a position in the input, an entry of a table),
/// so one mutation stays meaningful whatever input it meets and shrinks towards the first choices.
/// </summary>
public readonly record struct Mutation(int Kind, int Where, int Value, int Size);
