using System.Numerics;
using Host.UI;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene3D;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// Builds the dice scene: a floor ringed by invisible rails, a tray that tips the dice out and
/// both die sets, with a camera and lights for the room. Sizes are in die widths. The physics
/// set-up here is tuned so a throw settles well inside the recorder's 3 to 15 seconds: if the
/// masses, surfaces or tray change, rerun the settle statistics. Main thread only.
/// </summary>
[ScriptVisible]
public static class ColorGameSceneTemplate
{
    public const string SceneName = "ColorGameScene";

    /// <summary>Die mass: the throws' impulses were chosen for it.</summary>
    public const float DieMass = 2f;

    static readonly PhysicMaterial DieSurface = new() { bounciness = 0.25f, dynamicFriction = 0.45f, staticFriction = 0.6f };
    static readonly PhysicMaterial FloorSurface = new() { bounciness = 0.2f, dynamicFriction = 0.5f, staticFriction = 0.6f };
    static readonly PhysicMaterial RailSurface = new() { bounciness = 0.3f, dynamicFriction = 0.2f, staticFriction = 0.3f };

    // The model's colours, untilted: white +Z, pink +X, yellow +Y, red −Z, green −X, blue −Y. The
    // re-skin table turns the model from this layout, so it must not change.
    static readonly (Vector3 Normal, ColorF Colour)[] FaceColours =
    [
        (Vector3.UnitZ, new ColorF(0.96f, 0.96f, 0.94f, 1)),
        (Vector3.UnitX, new ColorF(1f, 0.45f, 0.72f, 1)),
        (Vector3.UnitY, new ColorF(1f, 0.86f, 0.1f, 1)),
        (-Vector3.UnitZ, new ColorF(0.88f, 0.12f, 0.12f, 1)),
        (-Vector3.UnitX, new ColorF(0.12f, 0.7f, 0.25f, 1)),
        (-Vector3.UnitY, new ColorF(0.15f, 0.35f, 0.9f, 1)),
    ];

    // Face markers: "1" on +Z, "2" on +X, "3" on +Y, then their opposites.
    static readonly Vector3[] MarkerNormals = [Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY];

    static readonly Vector3 TrayPosition = new(0, 4.5f, -3f);

    /// <summary>
    /// Builds a scene under <paramref name="parent"/> (or at the root). A hidden scene only
    /// records: nothing of it is drawn.
    /// </summary>
    public static ColorGameScene Build(Node? parent = null, bool hidden = false, int cubeNum = 3)
    {
        var root = new Node(SceneName);
        root.SetActive(false);
        if (parent is not null)
        {
            root.SetParent(parent, keepWorld: false);
        }
        var scene = root.AddComponent<ColorGameScene>();
        scene.cubeNum = cubeNum;
        AddCamera(root);
        scene.topLight = AddLight(root, "TopLight", new Vector3(60, 20, 0), 0.9f);
        scene.flatLight = AddLight(root, "FlatLight", new Vector3(20, 200, 0), 0.5f);
        new Node("Projector").SetParent(root, keepWorld: false);
        AddFloor(root);
        AddRails(root);
        scene.handDrailObj = AddTray(root);

        var classic = Child(root, "ClassicCubes", Vector3.Zero);
        scene.classicCubesObj = classic;
        float y = TrayPosition.Y + 1.1f;
        scene.ClassicCubeLeft = Die(classic, "leftObj", new Vector3(-1.15f, y, -3f), ColorGameScene.CubePosType.BottomLeft, false);
        scene.ClassicCubeCenter = Die(classic, "midObj", new Vector3(0, y, -3f), ColorGameScene.CubePosType.BottomMid, false);
        scene.ClassicCubeRight = Die(classic, "rightObj", new Vector3(1.15f, y, -3f), ColorGameScene.CubePosType.BottomRight, false);

        var plus = Child(root, "PlusCubes", Vector3.Zero);
        scene.plusCubesObj = plus;
        scene.PlusCubeBottomLeft = Die(plus, "leftObj", new Vector3(-1.15f, y, -2.3f), ColorGameScene.CubePosType.BottomLeft, false);
        scene.PlusCubeBottomMid = Die(plus, "midObj", new Vector3(0, y, -2.3f), ColorGameScene.CubePosType.BottomMid, false);
        scene.PlusCubeBottomRight = Die(plus, "rightObj", new Vector3(1.15f, y, -2.3f), ColorGameScene.CubePosType.BottomRight, false);
        scene.PlusCubeTopLeft = Die(plus, "leftTopObj", new Vector3(-1.15f, y, -3.6f), ColorGameScene.CubePosType.TopLeft, true);
        scene.PlusCubeTopMid = Die(plus, "midTopObj", new Vector3(0, y, -3.6f), ColorGameScene.CubePosType.TopMid, true);
        scene.PlusCubeTopRight = Die(plus, "rightTopObj", new Vector3(1.15f, y, -3.6f), ColorGameScene.CubePosType.TopRight, true);

        scene.SetCubesActive();
        if (hidden)
        {
            scene.HideFromScreen();
        }
        else
        {
            // A room's replay sends its contact notices through the relay on its own node.
            root.AddComponent<UIEventHandle>();
        }
        root.SetActive(true);
        scene.InitScene(cubeNum);
        return scene;
    }

    static Node Child(Node parent, string name, Vector3 at)
    {
        var node = new Node(name);
        node.SetParent(parent, keepWorld: false);
        node.LocalPosition = at;
        return node;
    }

    static void AddCamera(Node root)
    {
        // High above the near rail, looking down at the middle of the felt: the whole floor in view.
        var node = Child(root, "Camera", new Vector3(0, 21f, 9.5f));
        node.LocalEulerAngles = new Vector3(66f, 180f, 0);
        var camera = node.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = 42f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 60f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new ColorF(0.08f, 0.1f, 0.16f, 1);
        node.AddComponent<ColorCamera>().originPos = node.Position;
    }

    static Node AddLight(Node root, string name, Vector3 euler, float intensity)
    {
        var node = Child(root, name, Vector3.Zero);
        node.LocalEulerAngles = euler;
        var light = node.AddComponent<Light>();
        light.intensity = intensity;
        return node;
    }

    static void AddFloor(Node root)
    {
        var node = Child(root, "Floor", new Vector3(0, -0.5f, 0));
        node.LocalScale = new Vector3(18f, 1f, 18f);
        var box = node.AddComponent<BoxCollider3D>();
        box.material = FloorSurface;
        node.AddComponent<floor>();
        var shape = node.AddComponent<ShapeRenderer>();
        shape.color = new ColorF(0.1f, 0.42f, 0.26f, 1);
    }

    // Rails keep the dice on the floor; they are not drawn, so the camera sees the whole floor.
    static void AddRails(Node root)
    {
        Rail(root, new Vector3(0, 5f, 8.5f), new Vector3(18f, 10f, 1f));
        Rail(root, new Vector3(0, 5f, -8.5f), new Vector3(18f, 10f, 1f));
        Rail(root, new Vector3(8.5f, 5f, 0), new Vector3(1f, 10f, 18f));
        Rail(root, new Vector3(-8.5f, 5f, 0), new Vector3(1f, 10f, 18f));
    }

    static void Rail(Node root, Vector3 at, Vector3 size)
    {
        var node = Child(root, "Rail", at);
        var box = node.AddComponent<BoxCollider3D>();
        box.size = size;
        box.material = RailSurface;
    }

    // The tray: a kinematic body with a floor and three walls, open towards +Z, where its spin tips the dice out.
    static Node AddTray(Node root)
    {
        var tray = Child(root, "boxlb", TrayPosition);
        tray.AddComponent<RigidBody>().isKinematic = true;
        // Thick parts: the spin moves them fast, and a thin plate would let a die pass through.
        TrayPart(tray, new Vector3(0, -0.5f, 0), new Vector3(4f, 1f, 3.4f));
        TrayPart(tray, new Vector3(-2.5f, 0.3f, 0), new Vector3(1f, 2.6f, 3.4f));
        TrayPart(tray, new Vector3(2.5f, 0.3f, 0), new Vector3(1f, 2.6f, 3.4f));
        TrayPart(tray, new Vector3(0, 0.3f, -2.2f), new Vector3(6f, 2.6f, 1f));
        tray.AddComponent<handdrail>();
        return tray;
    }

    static void TrayPart(Node tray, Vector3 at, Vector3 size)
    {
        var node = Child(tray, "TrayPart", at);
        node.LocalScale = size;
        node.AddComponent<BoxCollider3D>().material = RailSurface;
        node.AddComponent<ShapeRenderer>().color = new ColorF(0.55f, 0.33f, 0.16f, 1);
    }

    static ColorGameScene.CubeData Die(Node set, string name, Vector3 at, ColorGameScene.CubePosType slot, bool isTop)
    {
        var die = Child(set, name, at);
        var body = die.AddComponent<RigidBody>();
        body.mass = DieMass;
        body.angularDrag = 0.3f;
        body.drag = 0.05f;
        body.useGravity = false;
        die.AddComponent<BoxCollider3D>().material = DieSurface;
        var model = Child(die, "Model", Vector3.Zero);
        var core = Child(model, "Core", Vector3.Zero);
        core.LocalScale = new Vector3(0.94f);
        core.AddComponent<ShapeRenderer>().color = new ColorF(0.2f, 0.2f, 0.2f, 1);
        for (int i = 0; i < FaceColours.Length; i++)
        {
            var (normal, colour) = FaceColours[i];
            var face = Child(model, "Face", normal * 0.48f);
            face.LocalScale = Vector3.One * 0.9f - Vector3.Abs(normal) * 0.86f;
            face.AddComponent<ShapeRenderer>().color = colour;
        }
        for (int i = 0; i < MarkerNormals.Length; i++)
        {
            var marker = Child(die, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), MarkerNormals[i] * 0.5f);
            var trigger = marker.AddComponent<BoxCollider3D>();
            trigger.size = new Vector3(0.2f);
            trigger.isTrigger = true;
        }
        var cube = die.AddComponent<ColorGameCube>();
        cube.childModel = model;
        return new ColorGameScene.CubeData { pos = at, cubeObj = die, cubeComponent = cube, posType = slot, isTop = isTop };
    }
}
