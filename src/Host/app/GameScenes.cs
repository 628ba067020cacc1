using Platform.Engine;

namespace Host.App;

/// <summary>The app's scenes.</summary>
public static class GameScenes
{
    /// <summary>The main scene: its root node carries the tween-clip cache and the app's root object.</summary>
    public const string Game = "Game";

    public const string RootNodeName = "VidorIrazud";

    public static void Register()
    {
        SceneManager.Register(Game, static _ =>
        {
            var root = new Node(RootNodeName);
            // Clips can play from the first script frame on: the cache is there before the root object starts anything.
            root.AddComponent<Host.UI.GameConfig>();
            root.AddComponent<VidorIrazud>();
        });
    }
}
