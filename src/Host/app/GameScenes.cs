using Host.Content;
using Platform.Engine;

namespace Host.App;

/// <summary>The app's scenes: the splash the app opens with, and the main scene it loads.</summary>
public static class GameScenes
{
    /// <summary>The main scene: its root node carries the tween-clip cache and the app's root object.</summary>
    public const string Game = "Game";

    public const string RootNodeName = "VidorIrazud";

    /// <summary>The first scene: the intro, while "Game" loads.</summary>
    public const string Splash = "Splash";

    /// <summary>The splash's layout, a built-in view template.</summary>
    public const string SplashTemplatePath = "Splash/Splash";

    public static void Register()
    {
        SceneManager.Register(Game, static _ =>
        {
            var root = new Node(RootNodeName);
            // Clips can play from the first script frame on: the cache is there before the root object starts anything.
            root.AddComponent<Host.UI.GameConfig>();
            root.AddComponent<VidorIrazud>();
        });
        SceneManager.Register(Splash, BuildSplash);
    }

    // Without its template the splash is a bare StartGame, which says so and goes on to "Game".
    static void BuildSplash(Scene scene)
    {
        ContentLoaders.Register();
        var template = Resources.Load<Node>(SplashTemplatePath);
        if (template is null)
        {
            EngineLog.Error("The splash template " + SplashTemplatePath + " is missing.");
            new Node(nameof(StartGame)).AddComponent<StartGame>();
            return;
        }
        Node.Instantiate(template);
    }
}
