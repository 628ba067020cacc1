using Host.App;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class SceneUtilsTests
{
    [Fact]
    public void LoadScene_replaces_the_loaded_scenes_and_keeps_nodes_kept_across_loads()
    {
        EngineHost.CreateHeadless();
        Node? first = null;
        Node? kept = null;
        SceneManager.Register("Splash", _ =>
        {
            first = new Node("SDKMgr");
            kept = new Node("Root");
            kept.MarkKeepAcrossLoads();
        });
        SceneManager.Register("Game", _ => new Node("GameRoot"));
        SceneUtils.LoadScene("Splash");

        SceneUtils.LoadScene("Game");

        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Single(SceneManager.LoadedScenes, s => s.Name == "Game");
        Assert.DoesNotContain(SceneManager.LoadedScenes, s => s.Name == "Splash");
        Assert.False(first!.IsAlive);
        Assert.True(kept!.IsAlive);
    }
}
