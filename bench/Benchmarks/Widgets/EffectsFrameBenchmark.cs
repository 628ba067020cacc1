using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Host.UI;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;
using Platform.Skeleton;
using Platform.Widgets;

namespace Benchmarks.Widgets;

/// <summary>
/// One headless frame with the draw list built, while effects play in 10 clipping panels: per
/// panel 10 skeletons of 7 slots from an atlas (each with its widget and panel clip, looping on two
/// tracks), 10 frame animations and 2 particle emitters. Nothing may be allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBenchmark
{
    const string Skeleton = """
        { "atlases": [ "Bench" ],
          "slots": [ { "name": "a", "attachment": "s" }, { "name": "b", "parent": "a", "attachment": "s", "position": [0, 20] },
                     { "name": "c", "parent": "b", "attachment": "s", "position": [0, 20] }, { "name": "d", "parent": "a", "attachment": "s", "position": [20, 0] },
                     { "name": "e", "parent": "a", "attachment": "s", "position": [-20, 0] }, { "name": "f", "parent": "d", "attachment": "s", "position": [10, 0] },
                     { "name": "g", "parent": "e", "attachment": "s", "position": [-10, 0] } ],
          "skins": [ { "name": "default", "attachments": [
            { "slot": "a", "name": "s", "sprite": "s" }, { "slot": "b", "name": "s", "sprite": "s" }, { "slot": "c", "name": "s", "sprite": "s" },
            { "slot": "d", "name": "s", "sprite": "s" }, { "slot": "e", "name": "s", "sprite": "s" }, { "slot": "f", "name": "s", "sprite": "s" },
            { "slot": "g", "name": "s", "sprite": "s" }, { "slot": "c", "name": "t", "sprite": "t" } ] } ],
          "animations": [
            { "name": "bob", "duration": 0.8, "events": [ { "name": "step", "time": 0.1 } ],
              "timelines": [ { "slot": "a", "keys": [ { "time": 0, "y": 0 }, { "time": 0.4, "y": 10 }, { "time": 0.8, "y": 0 } ] },
                             { "slot": "c", "attachments": [ { "time": 0, "name": "s" }, { "time": 0.5, "name": "t" } ] } ] },
            { "name": "wave", "duration": 1.3, "timelines": [ { "slot": "d", "keys": [ { "time": 0, "rotation": 0 }, { "time": 1.3, "rotation": 90 } ] } ] } ] }
        """;

    const string Frames = """
        { "width": 64, "height": 64, "IsLoop": true, "LoopInterval": 0.2,
          "Frames": [ { "Name": "s", "Delta": 0.05 }, { "Name": "t", "Delta": 0.05 }, { "Name": "s", "Delta": 0.1 } ] }
        """;

    readonly DrawList _list = new();
    string _content = string.Empty;
    EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Enabled = false;
        _content = Directory.CreateTempSubdirectory("effects-bench-").FullName;
        var resources = Path.Combine(_content, Resources.FolderName);
        Directory.CreateDirectory(resources);
        var image = Texture.CreateBlank("Bench", 16, 8);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                image.SetPixel(x, y, new ColorRgba(255, (byte)(x * 16), 0));
            }
        }
        File.WriteAllBytes(Path.Combine(resources, "Bench.png"), PngEncoder.Encode(image));
        File.WriteAllText(Path.Combine(resources, "Bench.atlas.json"), """{ "texture": "Bench.png", "sprites": [ { "name": "s", "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "t", "x": 8, "y": 0, "w": 8, "h": 8 } ] }""");
        File.WriteAllText(Path.Combine(resources, "Bench.skel.json"), Skeleton);
        Folders.Configure(Path.Combine(_content, "data"), Path.Combine(_content, "cache"), _content);
        WidgetResources.Register();
        SkeletonData.RegisterLoader();
        _host = EngineHost.Create(new ManualClock(), headless: true);
        Screen.SetSize(1280, 720);
        var root = new Node("UIRoot") { Layer = 5 };
        root.AddComponent<UIRoot>();
        var cameraNode = Child(root, "UICamera");
        cameraNode.AddComponent<Camera>().cullingMask = 1 << 5;
        var atlas = Resources.Load<Atlas>("Bench")!;
        var config = new TextAsset("Frames", Encoding.UTF8.GetBytes(Frames));
        for (int p = 0; p < 10; p++)
        {
            var panelNode = Child(root, "Panel" + p);
            panelNode.LocalPosition = new Vector3(-800 + p * 180, 0, 0);
            var panel = panelNode.AddComponent<Panel>();
            panel.depth = p;
            panel.clipping = ClipMode.RectClip;
            panel.baseClipRegion = new Vector4(0, 0, 160, 900);
            for (int i = 0; i < 10; i++)
            {
                var hero = Child(panelNode, "Hero" + i);
                hero.LocalPosition = new Vector3(0, -400 + i * 80, 0);
                hero.SetActive(false);
                var skeleton = hero.AddComponent<SkeletonAnimation>();
                skeleton.skeletonDataPath = "Bench";
                hero.AddComponent<SkeletonWidget>().depth = i * 2 + 1;
                hero.AddComponent<SkeletonPanelClip>();
                hero.SetActive(true);
                skeleton.state!.SetAnimation(0, "bob", true);
                skeleton.state.SetAnimation(1, "wave", true);

                var effect = Child(panelNode, "Effect" + i);
                effect.LocalPosition = new Vector3(40, -400 + i * 80, 0);
                effect.SetActive(false);
                var sprite = effect.AddComponent<Sprite>();
                sprite.atlas = atlas;
                sprite.depth = i * 2;
                var player = effect.AddComponent<FrameAnimPlayer>();
                player.AnimationName = "Bench";
                player.ConfigText = config;
                effect.SetActive(true);
            }
            for (int e = 0; e < 2; e++)
            {
                var sparks = Child(panelNode, "Sparks" + e).AddComponent<ParticleSystem>();
                sparks.emissionRate = 40;
                sparks.startLifetime = 1.5f;
            }
        }
        // Long enough for every emitter to be full and every buffer to have grown.
        for (int i = 0; i < 90; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_content, recursive: true);

    [Benchmark]
    public void Frame()
    {
        _host.Step(1.0 / 30);
        SceneDrawer.Build(_list, 1280, 720);
    }

    static Node Child(Node parent, string name)
    {
        var node = new Node(name) { Layer = 5 };
        node.SetParent(parent, keepWorld: false);
        return node;
    }
}
