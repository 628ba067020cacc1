using Norvale;
using Platform.Engine;
using Platform.Rendering;
using StbImageSharp;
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
    public void Every_occurrence_of_the_file_name_is_rewritten_folders_included()
    {
        var content = Path.Combine(Path.GetTempPath(), "ui-variant-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Resources", "UI", "Shop@@abc"));
        File.WriteAllText(Path.Combine(content, "Resources", "UI", "Shop@@abc", "Shop@@abc.json"), """{ "name": "Both", "children": [] }""");
        using var f = new UIFixture(content);
        bool was = AppConst.DebugMode;
        string name = ResourceManager.appName;
        try
        {
            AppConst.DebugMode = true;
            ResourceManager.appName = "abc";

            Assert.Equal("UI/Shop@@abc/Shop@@abc", ResourceManager.GetRealAssetPath("UI/Shop/Shop"));
        }
        finally
        {
            AppConst.DebugMode = was;
            ResourceManager.appName = name;
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void LoadTexture2D_gives_the_texture_as_a_JPEG_at_full_quality_and_throws_for_a_missing_one()
    {
        using var f = new UIFixture();
        var texture = Resources.Load<Texture>("UI/Lobby/Banner")!;

        var jpeg = ResourceManager.getInstance().LoadTexture2D("UI/Lobby/Banner");

        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, jpeg[..3]);
        var decoded = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((texture.Width, texture.Height), (decoded.Width, decoded.Height));
        // Quality 100 keeps every sampled pixel within a few levels of the source.
        for (int y = 0; y < texture.Height; y += Math.Max(1, texture.Height / 7))
        {
            for (int x = 0; x < texture.Width; x += Math.Max(1, texture.Width / 7))
            {
                var source = texture.GetPixel(x, y);
                int i = (y * decoded.Width + x) * 4;
                Assert.InRange(Math.Abs(decoded.Data[i] - source.R), 0, 12);
                Assert.InRange(Math.Abs(decoded.Data[i + 1] - source.G), 0, 12);
                Assert.InRange(Math.Abs(decoded.Data[i + 2] - source.B), 0, 12);
            }
        }
        Assert.Throws<InvalidOperationException>(() => ResourceManager.getInstance().LoadTexture2D("UI/Lobby/NoSuchTexture"));
    }

    [Fact]
    public void LoadAudio_reads_a_built_in_sound_through_the_finishing_step()
    {
        var content = Path.Combine(Path.GetTempPath(), "ui-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Sound"));
        File.WriteAllBytes(Path.Combine(content, "Resources", "Sound", "Tap.wav"), ResourceManagerBundleTests.Wave(channels: 1, frequency: 22050, frames: 11025));
        using var f = new UIFixture(content);
        var raised = new List<string>();
        void OnLoaded(string id, object? value) => raised.Add(id);
        ResourceManager.InitCallBack += OnLoaded;
        try
        {
            var clip = ResourceManager.getInstance().LoadAudio("Sound/Tap", isAB: false);

            Assert.Equal(("wav", 1, 0.5f), (clip!.Format, clip.Channels, clip.Length));
            Assert.Null(ResourceManager.getInstance().LoadAudio("Sound/None", isAB: false));
            Assert.Equal(new[] { "Sound/Tap" }, raised);
        }
        finally
        {
            ResourceManager.InitCallBack -= OnLoaded;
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
