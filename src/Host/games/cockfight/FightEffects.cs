using Platform.Engine;

namespace Host.Games.Cockfight;

/// <summary>
/// The fight's effect nodes (dust, hits). An effect is a look: one whose template is missing is
/// reported once and left out, and the fight goes on without it.
/// </summary>
internal static class FightEffects
{
    static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    public const string Run = "Assets/SaBong/Art/Effects/Prefab/effect_run.prefab";
    public const string HitEnd = "Assets/SaBong/Art/Effects/Prefab/effect_hit_01.prefab";
    public const string Hit = "Assets/SaBong/Art/Effects/Prefab/effect_hit_02.prefab";
    public const string HitFallLand = "Assets/SaBong/Art/Effects/Prefab/effect_HitFallLand.prefab";

    /// <summary>A new effect node under <paramref name="parent"/>, or none when its template cannot be instanced.</summary>
    public static Node? Spawn(string path, Node parent)
    {
        try
        {
            return FightContent.LoadAndInstance(path, parent);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException or KeyNotFoundException)
        {
            if (s_reported.Add(path))
            {
                EngineLog.Warning($"The fight goes on without its effect {path}: {e.Message}");
            }
            return null;
        }
    }
}
