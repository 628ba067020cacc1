namespace Platform.Scene3D;

/// <summary>
/// The enabled 3D renderers and lights, which the renderer walks each drawn frame. Components
/// join in their enable hook and leave in their disable hook; a world torn down without hooks
/// (tests) leaves destroyed ones behind, which <see cref="Prune"/> drops. Main thread only.
/// </summary>
internal static class SceneObjects
{
    public static readonly List<ShapeRenderer> Shapes = new();

    public static readonly List<SpriteRenderer> Sprites = new();

    public static readonly List<Light> Lights = new();

    public static void Prune()
    {
        Shapes.RemoveAll(static s => !s.IsAlive);
        Sprites.RemoveAll(static s => !s.IsAlive);
        Lights.RemoveAll(static l => !l.IsAlive);
    }
}
