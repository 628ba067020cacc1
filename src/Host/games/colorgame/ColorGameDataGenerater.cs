using System.Numerics;
using Host.App;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>
/// Keeps the scripts' stock of recorded rolls: hidden dice scenes are thrown in the background,
/// each roll that ends well goes to the scripts as "OnGetColorGameData", and failed throws are
/// thrown again. One per run, on its own node; its passes run in the per-frame phase while that
/// node is active. Boards that own the physics pause it. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class ColorGameDataGenerater : Behaviour
{
    /// <summary>The content path of the hidden scenes' template.</summary>
    public const string ScenePath = "Assets/Arts/UI/ColorGame/Prefab/ColorGameScene.prefab";

    const string NodeName = "ColorGameDataGenerator";

    // Hidden scenes stand on a diagonal far from the room's, one slot per start, cycling.
    const int SlotCount = 31;

    /// <summary>Raised with "OnGetColorGameData" and the recorded roll.</summary>
    public static event ZentiroDelegates.ObjectDelegate? onColorDataGenerate;

    /// <summary>The generator in use, set when it is created.</summary>
    public static ColorGameDataGenerater? Instance => EngineObject.IsNone(s_instance) ? null : s_instance;

    static ColorGameDataGenerater? s_instance;

    /// <summary>
    /// Makes a hidden scene's root. The scene is built in code, as the dice physics is tuned in its
    /// builder; content that ships its own template at <see cref="ScenePath"/> can set this.
    /// </summary>
    public static Func<Node> CreateSceneNode { get; set; } = DefaultSceneNode;

    /// <summary>Slot of the next scene position, 1..31, shared by both kinds.</summary>
    public static int posIndex;

    /// <summary>The scripts' own number; the generator never reads it.</summary>
    public int Count;

    /// <summary>One machine per kind ever ordered, in the order of the first order.</summary>
    public readonly Dictionary<GeneratorType, GeneratorMachine> generatorMachineDic = new();

    /// <summary>Orders <paramref name="needCount"/> more rolls of a kind (3 or 6 dice); the next pass starts them.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative count or another kind: nothing is ordered.</exception>
    public static void GetData(int needCount, int generatorType)
    {
        if (needCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(needCount), needCount, "A roll order cannot be negative.");
        }
        if (generatorType is not ((int)GeneratorType.ClassicThree or (int)GeneratorType.PlusSix))
        {
            throw new ArgumentOutOfRangeException(nameof(generatorType), generatorType, "Rolls come for 3 or 6 dice only.");
        }
        var generator = Instance;
        if (generator is null)
        {
            generator = new Node(NodeName).AddComponent<ColorGameDataGenerater>();
        }
        var type = (GeneratorType)generatorType;
        if (generator.generatorMachineDic.TryGetValue(type, out var machine))
        {
            machine.needCount += needCount;
        }
        else
        {
            generator.generatorMachineDic.Add(type, new GeneratorMachine(type, needCount));
        }
    }

    /// <summary>Stops the passes and freezes every hidden scene where it is.</summary>
    public void PauseRunData()
    {
        Node.SetActive(false);
        foreach (var machine in generatorMachineDic.Values)
        {
            foreach (var scene in machine.sceneList)
            {
                if (!EngineObject.IsNone(scene))
                {
                    scene.Node.SetActive(false);
                }
            }
        }
    }

    /// <summary>Runs the passes and the hidden scenes on from where they were frozen.</summary>
    public void ContinueRunData()
    {
        if (EngineObject.IsNone(this))
        {
            return;
        }
        Node.SetActive(true);
        foreach (var machine in generatorMachineDic.Values)
        {
            foreach (var scene in machine.sceneList)
            {
                if (!EngineObject.IsNone(scene))
                {
                    scene.Node.SetActive(true);
                }
            }
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => s_instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        foreach (var machine in generatorMachineDic.Values)
        {
            Pass(machine);
        }
    }

    void Pass(GeneratorMachine machine)
    {
        machine.spareCount = 0;
        machine.playingCount = 0;
        var scenes = machine.sceneList;
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            switch (scene.State)
            {
                case ColorGameScene.ColorGameState.Playing:
                    machine.playingCount++;
                    break;
                case ColorGameScene.ColorGameState.End:
                    HandOver(machine, scene);
                    break;
                case ColorGameScene.ColorGameState.Failed:
                case ColorGameScene.ColorGameState.FatalError:
                    scene.StartGame();
                    machine.playingCount++;
                    break;
            }
        }
        int started = 0;
        if (machine.needCount > 0)
        {
            if (machine.spareCount > 0)
            {
                for (int i = 0; i < scenes.Count && machine.needCount > 0; i++)
                {
                    if (scenes[i].State == ColorGameScene.ColorGameState.NotStart && DoGenerator(machine, scenes[i]))
                    {
                        started++;
                    }
                }
            }
            if (machine.needCount > 0)
            {
                int wanted = machine.needCount >= 7 ? 3 : 1;
                while (scenes.Count < wanted)
                {
                    var scene = CreateColorGameMachine(machine.type);
                    scenes.Add(scene);
                    if (DoGenerator(machine, scene))
                    {
                        started++;
                    }
                }
            }
        }
        if (machine.needCount == 0 && machine.playingCount == 0 && started == 0 && scenes.Count > 0)
        {
            foreach (var scene in scenes)
            {
                if (!EngineObject.IsNone(scene))
                {
                    scene.DestroySelf();
                }
            }
            machine.sceneList = new List<ColorGameScene>();
        }
    }

    static void HandOver(GeneratorMachine machine, ColorGameScene scene)
    {
        var roll = scene.GetAnimData();
        if (machine.type == GeneratorType.PlusSix)
        {
            EngineLog.Info("1");
        }
        if (roll is not null && roll.frames.Count > 5)
        {
            RaiseColorDataGenerate(roll);
        }
        scene.State = ColorGameScene.ColorGameState.NotStart;
        machine.spareCount++;
    }

    /// <summary>Throws a roll on a scene at the next slot; a scene still recording is refused and nothing is used up.</summary>
    static bool DoGenerator(GeneratorMachine machine, ColorGameScene scene)
    {
        if (scene.State == ColorGameScene.ColorGameState.Playing)
        {
            EngineLog.Error("--- DoGenerate Error. the scene is playing.");
            return false;
        }
        machine.needCount--;
        scene.Node.Position = NextFreeSlot(scene);
        scene.StartGame();
        return true;
    }

    // Moves on to the next slot. A slot where another scene still records is passed over: two
    // scenes on one spot would throw their dice into each other.
    static Vector3 NextFreeSlot(ColorGameScene scene)
    {
        for (int tries = 0; tries < SlotCount; tries++)
        {
            if (posIndex >= SlotCount)
            {
                posIndex = 0;
            }
            posIndex++;
            if (!SlotHeld(SlotPosition(posIndex), scene))
            {
                break;
            }
        }
        return SlotPosition(posIndex);
    }

    static bool SlotHeld(Vector3 at, ColorGameScene except)
    {
        var generator = Instance;
        if (generator is null)
        {
            return false;
        }
        foreach (var machine in generator.generatorMachineDic.Values)
        {
            foreach (var other in machine.sceneList)
            {
                if (!ReferenceEquals(other, except) && !EngineObject.IsNone(other)
                    && other.State == ColorGameScene.ColorGameState.Playing && other.Node.Position == at)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The world position of slot <paramref name="index"/>.</summary>
    public static Vector3 SlotPosition(int index) => new(40 * index + 100, 40 * index + 100, 0);

    static ColorGameScene CreateColorGameMachine(GeneratorType type)
    {
        var root = CreateSceneNode();
        root.Name = root.Name + "-" + type;
        root.Position = SlotPosition(posIndex);
        root.FindChild("Projector")?.SetActive(false);
        var scene = root.GetComponent<ColorGameScene>()
            ?? throw new InvalidOperationException($"The dice scene template {root.Name} carries no ColorGameScene.");
        scene.InitScene((int)type);
        return scene;
    }

    internal static void RaiseColorDataGenerate(object roll) => onColorDataGenerate?.Invoke("OnGetColorGameData", roll);

    static Node DefaultSceneNode() => ColorGameSceneTemplate.Build(hidden: true).Node;
}
