using Norvale;
using Platform.Engine;
using Tessera;

namespace Host.Tests.UI;

public sealed class ResourceManagerTests
{
    [Fact]
    public void LoadTextAsset_of_a_missing_text_is_empty()
    {
        using var f = new UIFixture();
        Assert.Equal(string.Empty, ResourceManager.LoadTextAsset("Data/NoSuchText"));
        Assert.Contains("AppName", ResourceManager.LoadTextAsset("Data/ChannelData"));
    }

    [Theory]
    [InlineData(true, true, "UI/Shop@@abc")]
    [InlineData(true, false, "UI/Shop")]
    [InlineData(false, true, "UI/Shop")]
    public void The_variant_is_taken_in_a_debug_build_when_it_exists(bool debug, bool variantExists, string expected)
    {
        var content = Path.Combine(Path.GetTempPath(), "ui-variant-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Resources", "UI"));
        File.WriteAllText(Path.Combine(content, "Resources", "UI", "Shop.json"), """{ "name": "Shop", "children": [] }""");
        if (variantExists)
        {
            File.WriteAllText(Path.Combine(content, "Resources", "UI", "Shop@@abc.json"), """{ "name": "ShopAbc", "children": [] }""");
        }
        using var f = new UIFixture(content);
        bool was = AppConst.DebugMode;
        string name = ResourceManager.appName;
        try
        {
            AppConst.DebugMode = debug;
            ResourceManager.appName = "abc";

            Assert.Equal(expected, ResourceManager.GetRealAssetPath("UI/Shop"));
            Assert.Equal(expected == "UI/Shop" ? "Shop" : "ShopAbc", ResourceManager.getInstance().Load("UI/Shop")!.Name);
        }
        finally
        {
            AppConst.DebugMode = was;
            ResourceManager.appName = name;
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void LoadAndInstance_copies_a_template_and_logs_a_missing_one()
    {
        using var f = new UIFixture();
        int raised = 0;
        void OnLoaded(string id, object? value) => raised++;
        ResourceManager.InitCallBack += OnLoaded;
        try
        {
            var root = ResourceManager.LoadAndInstance("UI/UIRoot", "Named", null);
            Assert.Equal("Named", root!.Name);
            Assert.True(root.ActiveInHierarchy);
            Assert.Null(ResourceManager.LoadAndInstance("UI/Nothing"));
            Assert.True(f.Log.Contains(LogType.Error, "[ResourceManager.LoadAndInstance] the game(path =  UI/Nothing) is null! "));
            // Only the loads that go through the finishing step announce themselves.
            Assert.Equal(0, raised);
            bool was = AppConst.DebugMode;
            AppConst.DebugMode = true;
            try
            {
                var one = ResourceManager.LoadAsync("UI/UIRoot", "GameObject");
                var two = ResourceManager.LoadAsync("UI/UIRoot", "GameObject");
                Assert.NotSame(one, two);
                Assert.Equal("UIRoot", ((Node)one!).Name);
                Assert.Equal(2, raised);
            }
            finally
            {
                AppConst.DebugMode = was;
            }
        }
        finally
        {
            ResourceManager.InitCallBack -= OnLoaded;
        }
    }
}
