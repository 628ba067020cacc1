namespace Benchmarks.Physics;

/// <summary>
/// A whole-program run: the shot-way tool's automatic run on the sample board in a fresh
/// temporary data folder, headless on a manual clock, as PhysicsDrop plinko-autorun runs it.
/// It prints the passes, the replay figures and the wall time; the folder is deleted after.
/// </summary>
public static class PlinkoPass
{
    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("plinko-pass-").FullName;
        try
        {
            string board = Path.Combine(RepositoryRoot.Path, "content", "sample", "Assets", "Plinko", "Prefabs", "PlinkoBoard.prefab");
            var forwarded = new List<string> { "plinko-autorun", "--board", board, "--data", data };
            forwarded.AddRange(args[1..]);
            return PhysicsDrop.PlinkoCommand.Run([.. forwarded]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
