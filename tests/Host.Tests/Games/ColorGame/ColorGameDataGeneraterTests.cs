/*
 * Drives the roll generator through orders, recording, hand-over, failure and pause without
 * waiting for real dice to settle. GetData places an order, and the next frame's pass creates
 * scenes and throws them. The test then calls Finish or sets a scene's state by hand and steps
 * another frame, in which the generator hands over the roll and throws again or removes the scene.
 * The generator instance, its slot index and its event are static, so the constructor and Dispose
 * reset them around each test.
 */
using Host.Games.ColorGame;
using Platform.Engine;
using Generator = Host.Games.ColorGame.ColorGameDataGenerater;
using State = Host.Games.ColorGame.ColorGameScene.ColorGameState;

namespace Host.Tests.Games.ColorGame;

/// <summary>
/// The generator's passes over real hidden scenes whose outcome the test decides: after the
/// throw the test puts a scene in the state it wants, with a roll of the length it wants.
/// </summary>
public sealed class ColorGameDataGeneraterTests : IDisposable
{
    readonly DiceFixture _dice = new();
    readonly List<object> _rolls = new();

    public ColorGameDataGeneraterTests()
    {
        Generator.posIndex = 0;
        Generator.onColorDataGenerate += OnRoll;
    }

    /// <summary>
    /// The handler comes off first and the generator's node is destroyed at once, so the next test
    /// starts with no machines, scenes or outstanding orders. Instance can be null here when a
    /// test's order was refused.
    /// </summary>
    public void Dispose()
    {
        Generator.onColorDataGenerate -= OnRoll;
        if (Generator.Instance is { } generator)
        {
            EngineObject.DestroyImmediate(generator.Node);
        }
        Generator.posIndex = 0;
        _dice.Dispose();
    }

    void OnRoll(string id, object? value)
    {
        Assert.Equal("OnGetColorGameData", id);
        _rolls.Add(value!);
    }

    /// <summary>
    /// Works only after an order of this kind has been accepted; before that the dictionary has no
    /// entry and the lookup throws.
    /// </summary>
    static Generator.GeneratorMachine Machine(Generator.GeneratorType type) => Generator.Instance!.generatorMachineDic[type];

    /// <summary>
    /// Makes the scene look as if its dice had come to rest, with a recording of the given number
    /// of frames 0.02 s apart; 6 frames run from 0 to 0.10. The generator notices on the next
    /// frame, not during this call. The roll is returned so that a test can check that the very
    /// same object is delivered.
    /// </summary>
    static ColorGameScene.PhysicsAnimData Finish(ColorGameScene scene, int frames)
    {
        var roll = new ColorGameScene.PhysicsAnimData { sceneType = scene.cubeNum };
        for (int i = 0; i < frames; i++)
        {
            roll.frames.Add(new ColorGameScene.AnimFrame { time = i * 0.02f });
        }
        scene.curAnimData = roll;
        scene.State = State.End;
        return roll;
    }

    [Fact]
    public void One_ordered_roll_creates_and_throws_a_scene_hands_its_roll_over_and_removes_it()
    {
        Generator.GetData(1, 3);
        // An order only registers its machine and count; no scene exists until the next frame.
        Assert.Empty(Machine(Generator.GeneratorType.ClassicThree).sceneList);
        _dice.Frames(1);

        var machine = Machine(Generator.GeneratorType.ClassicThree);
        var scene = Assert.Single(machine.sceneList);
        Assert.Equal(State.Playing, scene.State);
        Assert.Equal("ColorGameScene-ClassicThree", scene.Node.Name);
        Assert.Equal(Generator.SlotPosition(1), scene.Node.Position);
        Assert.False(scene.Node.FindChild("Projector")!.ActiveSelf);
        // needCount is the number of rolls still to be thrown, not delivered: it falls to 0 with
        // the throw, while the scene is still recording.
        Assert.Equal(0, machine.needCount);
        _dice.Frames(3);
        Assert.Single(machine.sceneList);

        var roll = Finish(scene, 6);
        _dice.Frames(1);
        Assert.Same(roll, Assert.Single(_rolls));
        Assert.Equal(State.NotStart, scene.State);
        Assert.Empty(machine.sceneList);
        // The C# reference is still there after the removal, so the test asks the engine whether
        // the node has been destroyed.
        Assert.True(EngineObject.IsNone(scene.Node));
    }

    [Fact]
    public void Two_rolls_come_one_after_the_other_from_the_same_scene()
    {
        Generator.GetData(2, 3);
        _dice.Frames(1);
        var machine = Machine(Generator.GeneratorType.ClassicThree);
        var scene = Assert.Single(machine.sceneList);
        // Two rolls were ordered but one scene was made, so the classic kind records one at a time
        // and the second roll waits in the count.
        Assert.Equal(1, machine.needCount);

        var first = Finish(scene, 8);
        _dice.Frames(1);
        Assert.Same(first, Assert.Single(_rolls));
        Assert.Same(scene, Assert.Single(machine.sceneList));
        Assert.Equal(State.Playing, scene.State);
        // A new throw moves the scene on to the next slot, even when the scene itself is reused.
        Assert.Equal(Generator.SlotPosition(2), scene.Node.Position);

        var second = Finish(scene, 8);
        _dice.Frames(1);
        Assert.Equal(new object[] { first, second }, _rolls);
        Assert.Empty(machine.sceneList);
    }

    [Fact]
    public void Seven_six_dice_rolls_record_on_three_scenes_and_a_later_order_joins_the_machine()
    {
        Generator.GetData(7, 6);
        _dice.Frames(1);
        var machine = Machine(Generator.GeneratorType.PlusSix);
        // Three scenes is the limit for six dice: 7 ordered less 3 thrown leaves the 4 checked
        // below.
        Assert.Equal(3, machine.sceneList.Count);
        Assert.All(machine.sceneList, s => Assert.Equal(State.Playing, s.State));
        Assert.All(machine.sceneList, s => Assert.Equal(6, s.cubeNum));
        Assert.Equal(4, machine.needCount);
        Assert.Equal(new[] { 1, 2, 3 }, machine.sceneList.Select(s => SlotOf(s)));

        Generator.GetData(3, 6);
        // A later order adds to what is left, 4 + 3 = 7. Finishing one scene then throws it again
        // for one of these, which leaves 6 with still three scenes.
        Assert.Equal(7, machine.needCount);
        var first = machine.sceneList[0];
        var roll = Finish(first, 6);
        _dice.Frames(1);
        Assert.Same(roll, Assert.Single(_rolls));
        Assert.Single(_dice.Log.Entries, e => e.Condition == "1");
        Assert.Equal(State.Playing, first.State);
        Assert.Equal(3, machine.sceneList.Count);
        Assert.Equal(6, machine.needCount);
    }

    /// <summary>
    /// Turns a scene's x back into its slot number, taking slots to lie 40 apart from x = 100: 140
    /// is slot 1 and 1340 is slot 31.
    /// </summary>
    static int SlotOf(ColorGameScene scene) => (int)((scene.Node.Position.X - 100) / 40);

    [Fact]
    public void A_short_roll_or_one_without_a_listener_is_dropped_but_counts_against_the_order()
    {
        Generator.GetData(2, 3);
        _dice.Frames(1);
        var machine = Machine(Generator.GeneratorType.ClassicThree);
        var scene = machine.sceneList[0];
        // 5 frames are too few, while the other tests have rolls of 6 delivered. The dropped roll
        // is not put back: of 2 ordered, the first throw leaves 1 and the throw after the drop
        // leaves 0.
        Finish(scene, 5);
        _dice.Frames(1);
        Assert.Empty(_rolls);
        Assert.Equal(0, machine.needCount);

        Generator.onColorDataGenerate -= OnRoll;
        // This roll is long enough, but nobody listens any more. It is dropped as well, and with
        // nothing left to throw the scene goes away.
        Finish(scene, 9);
        _dice.Frames(1);
        Assert.Empty(_rolls);
        Assert.Empty(machine.sceneList);
    }

    [Theory]
    [InlineData(State.Failed)]
    [InlineData(State.FatalError)]
    public void A_failed_roll_is_thrown_again_on_its_scene_without_using_up_the_order(State failure)
    {
        Generator.GetData(1, 3);
        _dice.Frames(1);
        var machine = Machine(Generator.GeneratorType.ClassicThree);
        var scene = machine.sceneList[0];
        var thrown = scene.curAnimData;
        scene.State = failure;
        _dice.Frames(1);

        Assert.Equal(State.Playing, scene.State);
        // The retry records into a new data object, so nothing of the failed attempt is kept. The
        // count was already 0 before the failure and stays there.
        Assert.NotSame(thrown, scene.curAnimData);
        Assert.Same(scene, Assert.Single(machine.sceneList));
        Assert.Equal(0, machine.needCount);
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(1, 4)]
    [InlineData(1, 0)]
    public void An_order_with_a_negative_count_or_an_unknown_kind_is_refused(int count, int kind)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Generator.GetData(count, kind));
        // The check comes before any machine is made; the generator itself may or may not exist by
        // then.
        Assert.True(Generator.Instance is null || Generator.Instance.generatorMachineDic.Count == 0);
    }

    [Fact]
    public void Slots_cycle_1_to_31_and_a_slot_still_recording_is_passed_over()
    {
        Generator.GetData(1, 3);
        _dice.Frames(1);
        var held = Machine(Generator.GeneratorType.ClassicThree).sceneList[0];
        Assert.Equal(1, SlotOf(held));

        // 40 is enough for the whole test: 3 throws now and 3 in each of the 10 passes make 33, so
        // the scenes are never removed for want of orders.
        Generator.GetData(40, 6);
        _dice.Frames(1);
        var plus = Machine(Generator.GeneratorType.PlusSix);
        Assert.Equal(new[] { 2, 3, 4 }, plus.sceneList.Select(SlotOf));
        // Each pass ends the plus rolls and throws them again at the next slots; slot 1 is held
        // by the classic scene that still records, so the cycle goes on from 31 to 2.
        var seen = new List<int>();
        for (int pass = 0; pass < 10; pass++)
        {
            foreach (var s in plus.sceneList)
            {
                Finish(s, 6);
            }
            _dice.Frames(1);
            seen.AddRange(plus.sceneList.Select(SlotOf));
            Assert.Equal(State.Playing, held.State);
        }
        // 10 passes of 3 scenes give 30 slots: 5 to 31 are 27 of them, and 2, 3 and 4 follow
        // because slot 1 is passed over.
        Assert.Equal(Enumerable.Range(5, 27).Concat([2, 3, 4]), seen);
    }

    [Fact]
    public void While_paused_an_order_only_adds_up_and_the_scenes_stand_still_until_it_goes_on()
    {
        Generator.GetData(1, 3);
        _dice.Frames(1);
        var generator = Generator.Instance!;
        var machine = Machine(Generator.GeneratorType.ClassicThree);
        var scene = machine.sceneList[0];
        generator.PauseRunData();
        Assert.False(generator.Node.ActiveSelf);
        Assert.False(scene.Node.ActiveSelf);

        Generator.GetData(2, 3);
        float frozen = scene.timePassed;
        // The roll is finished during the pause, and ten frames must neither deliver it nor move
        // the scene's clock.
        Finish(scene, 6);
        _dice.Frames(10);
        Assert.Equal(2, machine.needCount);
        Assert.Empty(_rolls);
        Assert.Equal(frozen, scene.timePassed);

        generator.ContinueRunData();
        _dice.Frames(1);
        // The first frame after the pause delivers the waiting roll and throws the scene again,
        // which takes one of the 2 orders added meanwhile.
        Assert.Single(_rolls);
        Assert.Equal(State.Playing, scene.State);
        Assert.Equal(1, machine.needCount);
        _dice.Frames(2);
        Assert.True(scene.timePassed > 0);
    }
}
