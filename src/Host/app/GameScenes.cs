using Platform.Engine;

namespace Host.App;

/// <summary>The app's scenes.</summary>
public static class GameScenes
{
    /// <summary>The main scene: its root node carries the app's root object.</summary>
    public const string Game = "Game";

    public const string RootNodeName = "VidorIrazud";

    public static void Register()
    {
        SceneManager.Register(Game, static _ => new Node(RootNodeName).AddComponent<VidorIrazud>());
    }
}
