/*
 * Follows one reel through its life: laying out the strip, spinning, taking a stop order,
 * overshooting, easing back and coming to rest. The constructor subscribes to the reel's callbacks
 * and writes them as text into one shared list, which the tests read for order and counts.
 * InitData must come first, then a spin, then StopSpin, with frames stepped by the fixture's host
 * in between. The board has three visible rows (R) and one more cell above them; cells are listed
 * bottom first and one step is 100 units.
 */
using System.Numerics;
using Host.Games.Slots;
using Platform.Engine;

namespace Host.Tests.Games.Slots;

public sealed class SlotsReelTests : IDisposable
{
    readonly SlotMachineFixture _machine = new();
    /// <summary>
    /// Callbacks in the order raised. Cell events are written as name:symbol and reel events as a
    /// bare name, so a test can pick out the reel events by the missing colon.
    /// </summary>
    readonly List<string> _events = new();

    SlotsReel Reel => _machine.Reel;

    public SlotsReelTests()
    {
        Reel.initCallBack += OnInit;
        Reel.instanceSymbolCallBack += OnInstance;
        Reel.onSetSprite += OnSetSprite;
        Reel.startDampingCallBack += OnStartDamping;
        Reel.stopedCallBack += OnStopped;
        Reel.resetBoardCallBack += OnReset;
    }

    public void Dispose()
    {
        Reel.initCallBack -= OnInit;
        Reel.instanceSymbolCallBack -= OnInstance;
        Reel.onSetSprite -= OnSetSprite;
        Reel.startDampingCallBack -= OnStartDamping;
        Reel.stopedCallBack -= OnStopped;
        Reel.resetBoardCallBack -= OnReset;
        _machine.Dispose();
    }

    void OnInit(Node n) => _events.Add("SlotReelInit:" + Symbol(n));

    void OnInstance(Node n) => _events.Add("InstanceSymbol:" + Symbol(n));

    void OnSetSprite(Node n) => _events.Add("SlotSetSprite:" + Symbol(n));

    void OnStartDamping(Node n) => _events.Add("StartDamping");

    void OnStopped(Node n) => _events.Add("SlotReelEndSpin");

    void OnReset(Node n) => _events.Add("ResetSlotsBoard:" + Symbol(n));

    /// <summary>
    /// A node without a SlotsCell is listed under its own name, so a wrong argument shows up in the
    /// list instead of throwing.
    /// </summary>
    static string Symbol(Node n) => n.GetComponent<SlotsCell>()?.symbolName ?? n.Name;

    int Count(string prefix) => _events.FindAll(e => e.StartsWith(prefix, StringComparison.Ordinal)).Count;

    [Fact]
    public void A_strip_of_R_plus_two_is_laid_out_from_its_last_symbol_with_init_before_instance_for_the_visible_rows()
    {
        string[] strip = ["A", "B", "C", "D", "E"];

        Reel.InitData(strip, 0);

        // The only start a strip of R + 2 allows is its last index, so four cells step back to index 1.
        Assert.Equal(["E", "D", "C", "B"], SlotMachineFixture.Names(Reel));
        // The start is 4 and four cells were laid, at indices 4, 3, 2 and 1, so the next symbol to
        // enter is at 0.
        Assert.Equal(0, Reel.showImgIdx);
        // B lies in row 4, above the window, so it gets the instance event without the init event.
        Assert.Equal(
            ["SlotReelInit:E", "InstanceSymbol:E", "SlotReelInit:D", "InstanceSymbol:D", "SlotReelInit:C", "InstanceSymbol:C", "InstanceSymbol:B"],
            _events);
        // The bound is inclusive to cover the extra cell too. Rows count from 1 while the lists
        // count from 0.
        for (int k = 0; k <= SlotMachineFixture.Rows; k++)
        {
            var cell = Reel.slotsCells[k];
            Assert.Equal(k + 1, cell.row);
            Assert.Equal(Reel.symbolPos[k], cell.Node.LocalPosition);
            Assert.Same(Reel, cell.slotReel);
            Assert.Same(Reel.Node, cell.Node.Parent);
        }
    }

    [Fact]
    public void Every_start_the_draw_can_give_leaves_the_first_strip_read_in_range()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            // Seeding makes each draw repeatable, so a failure comes back on the next run with the
            // same seed.
            EngineRandom.InitState(seed);
            var reel = new Node("Probe");
            reel.SetParent(_machine.Machine, keepWorld: false);
            var probe = reel.AddComponent<SlotsReel>();
            // This reel is built by hand, so it needs its controller and cell positions before
            // InitData lays any cells.
            probe.controller = _machine.Controller;
            probe.symbolPos = Reel.symbolPos;
            probe.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
            // Laying the cells moved the index back R + 1 = 4 places, so adding 4 recovers the
            // start. An index of 3, for instance, means the draw gave 7.
            int start = probe.showImgIdx + SlotMachineFixture.Rows + 1;
            seen.Add(start);
            Assert.InRange(probe.showImgIdx, 0, SlotMachineFixture.Strip.Length - 1);
            EngineObject.Destroy(reel);
        }
        // R + 1 … len − 1: every start is reachable, R itself never.
        Assert.Equal([4, 5, 6, 7], seen.Order());
    }

    [Theory]
    [InlineData(SpinType.Horizontal, SlotsDirection.RightToLeft)]
    [InlineData(SpinType.Vertical, SlotsDirection.DownToUp)]
    public void A_reel_that_could_never_finish_a_stop_is_refused(SpinType type, SlotsDirection direction)
    {
        // Set before InitData, because that call makes the check. Afterwards isFirstInit is still
        // false, so the refusal leaves the reel unprepared.
        _machine.Controller.spinType = type;
        _machine.Controller.slotsDirection = direction;

        Assert.Throws<InvalidOperationException>(() => Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0));
        Assert.False(Reel.isFirstInit);
    }

    [Fact]
    public void Short_strips_short_results_and_long_boards_are_refused()
    {
        // Four symbols are one short of the R + 2 = 5 a strip needs.
        Assert.Throws<ArgumentException>(() => Reel.InitData(["A", "B", "C", "D"], 0));
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        Reel.Spin();

        // A stop needs a result for each of the three rows. A board of five names is refused
        // because the reel has four cells.
        Assert.Throws<ArgumentException>(() => Reel.StopSpin(["A", "B"]));
        Assert.Throws<ArgumentException>(() => Reel.ResetBoard(["A", "B", "C", "D", "E"]));
        // The refused order must not leave a stop half begun, or the reel would run out with no
        // results to show.
        Assert.False(Reel.inStop);
    }

    [Fact]
    public void A_stop_shifts_three_R_symbols_strip_then_results_then_strip_and_rests_with_the_results_bottom_first()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _machine.SpinAll();
        // The strip index that enters next, read before the stop because the index moves on with
        // every strip symbol that enters. The events are cleared so that just the stop's own
        // symbols are compared.
        int next = Reel.showImgIdx;
        _events.Clear();

        Reel.StopSpin(["C", "A", "B"]);
        _machine.RunToRest();

        var entered = _events.FindAll(e => e.StartsWith("InstanceSymbol:", StringComparison.Ordinal));
        var expected = new List<string>();
        // The stop takes 3R = 9 shifts: 2R − 1 = 5 from the strip, then the three results, then
        // one more from the strip for the cell above the window.
        for (int j = 0; j < 2 * SlotMachineFixture.Rows - 1; j++)
        {
            expected.Add("InstanceSymbol:" + SlotMachineFixture.Strip[Wrap(next - j)]);
        }
        expected.AddRange(["InstanceSymbol:C", "InstanceSymbol:A", "InstanceSymbol:B"]);
        // The results do not use up strip places, so the last symbol follows straight on from next
        // − 4.
        expected.Add("InstanceSymbol:" + SlotMachineFixture.Strip[Wrap(next - 5)]);
        Assert.Equal(expected, entered);

        Assert.Equal("C", Reel.slotsCells[0].symbolName);
        Assert.Equal("A", Reel.slotsCells[1].symbolName);
        Assert.Equal("B", Reel.slotsCells[2].symbolName);
        Assert.All(Reel.slotsCells[..3], c => Assert.True(c.isResult));
        Assert.False(Reel.slotsCells[3].isResult);
        Assert.Equal(3, Count("SlotSetSprite:"));
        Assert.Equal(["StartDamping", "SlotReelEndSpin"], _events.FindAll(e => !e.Contains(':')));
        Assert.Equal(0f, Reel.Node.LocalPosition.Y);
        // The flag stays set after rest, so it cannot be used to tell whether the reel is still
        // moving; Completed answers that.
        Assert.True(Reel.inDamping);
        Assert.Equal(0, _machine.Controller.stopCount);

        // The remainder in C# keeps the sign, so a negative index needs the second step: with 8
        // symbols, −2 gives −2, then 6.
        static int Wrap(int i) => ((i % SlotMachineFixture.Strip.Length) + SlotMachineFixture.Strip.Length) % SlotMachineFixture.Strip.Length;
    }

    [Fact]
    public void A_long_frame_moves_at_most_nineteen_twentieths_of_a_step()
    {
        // Without a curve there is no ramp, so the speed is 3000 from the first frame.
        _machine.Controller.speedCurve = null;
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        Reel.Spin();

        _machine.Host.Step(1.0);

        // One second at 3000 would be 3000 units. The cap is 0.95 × 100 = 95, so a slow frame
        // cannot carry the reel past a whole symbol.
        Assert.Equal(-95f, Reel.Node.LocalPosition.Y, 3);
        Assert.Equal(95f, Reel.moveOffset, 3);
        Assert.Equal(3000f, Reel.speed);
    }

    [Fact]
    public void A_second_stop_order_is_ignored_and_the_first_results_show()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _machine.SpinAll();

        Reel.StopSpin(["C", "C", "C"]);
        // A few frames pass so that the second order meets a stop already under way.
        _machine.Host.Step(SlotMachineFixture.Frame, 3);
        Reel.StopSpin(["D", "D", "D"]);
        _machine.RunToRest();

        Assert.Equal(["C", "C", "C"], SlotMachineFixture.Names(Reel)[..3]);
    }

    [Fact]
    public void A_stop_order_to_a_reel_at_rest_does_nothing()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);

        // No spin came before, so the order must neither be kept for later nor raise an end.
        Reel.StopSpin(["C", "C", "C"]);
        _machine.Host.Step(SlotMachineFixture.Frame, 5);

        Assert.False(Reel.inStop);
        Assert.True(Reel.Completed());
        Assert.Equal(0, Count("SlotReelEndSpin"));
    }

    [Fact]
    public void With_no_ease_back_time_the_reel_snaps_to_rest_in_the_frame_it_overshoots()
    {
        // On the controller this field is the length of the ease-back; the reel's field of the
        // same name counts the time passed in it.
        _machine.Controller.dampingLastTime = 0f;
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _machine.SpinAll();
        Reel.StopSpin(["A", "B", "C"]);

        while (Count("StartDamping") == 0)
        {
            _machine.Host.Step(SlotMachineFixture.Frame);
        }

        // With no time to blend over, the damping start and the reel's end both fall in the last
        // frame stepped.
        Assert.Equal(0f, Reel.Node.LocalPosition.Y);
        Assert.True(Reel.Completed());
        Assert.Equal(["StartDamping", "SlotReelEndSpin"], _events.FindAll(e => !e.Contains(':')));
    }

    [Fact]
    public void The_ease_back_blends_from_the_overshoot_to_rest_over_its_time()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _machine.SpinAll();
        Reel.StopSpin(["A", "B", "C"]);
        while (Count("StartDamping") == 0)
        {
            _machine.Host.Step(SlotMachineFixture.Frame);
        }
        // Despite its name, dampingTo holds the overshoot position the blend starts from; the reel
        // comes to rest at 0.
        Assert.Equal(new Vector3(0, -SlotMachineFixture.Overshoot, 0), Reel.dampingTo);

        // 0.25 s into the 0.5 s ease-back of the straight default curve: half way.
        while (Reel.dampingLastTime < 0.25f - 1e-4f)
        {
            _machine.Host.Step(SlotMachineFixture.Frame);
        }
        Assert.False(Reel.Completed());
        // Computed from the time really passed, not from 0.25, so the check holds whichever frame
        // the loop ends on.
        Assert.Equal(-SlotMachineFixture.Overshoot * (1f - Reel.dampingLastTime / 0.5f), Reel.Node.LocalPosition.Y, 3);

        _machine.RunToRest();
        Assert.Equal(0f, Reel.Node.LocalPosition.Y);
        Assert.Equal(1, Count("SlotReelEndSpin"));
    }

    [Fact]
    public void A_speed_level_of_two_runs_the_ramp_twice_as_fast()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        SlotsData.speedLevel = 2;
        Reel.Spin();

        _machine.Host.Step(0.25);

        // The spin clock runs at 0.25 × 2 = 0.5 s, a third of the ramp, hence a third of the full
        // speed.
        Assert.Equal(0.5f, Reel.spinLastTime, 4);
        // 0.5 s of a 1.5 s straight ramp to 3000.
        Assert.Equal(1000f, Reel.speed, 1);
    }

    [Fact]
    public void A_run_up_loses_its_long_parts_and_plants_the_bottom_results_part_three_symbols_in_until_the_next_spin()
    {
        // The strip is read backwards, so each L1 enters before its L2 and lies below it. Two
        // pairs make it likely that the run-up meets long parts.
        string[] strip = ["A", "L2", "L1", "B", "C", "D", "L2", "L1", "A", "B"];
        Reel.InitData(strip, 0);
        _machine.SpinAll(0.1);
        int next = Reel.showImgIdx;
        // Copied before the order, because StopSpin rewrites showReel in place as soon as it is
        // called.
        var before = (string[])Reel.showReel.Clone();

        Reel.StopSpin(["L1", "L2", "A"]);

        // The third symbol to enter, wrapped round the strip: with next at 1 it is (1 − 2 + 10) %
        // 10 = 9.
        int planted = (next - 2 + strip.Length) % strip.Length;
        // The five places are the 2R − 1 strip symbols that enter before the results. Apart from
        // the planted one, long parts become E and the rest stay as they were.
        for (int j = 0; j < 5; j++)
        {
            int i = (next - j + strip.Length) % strip.Length;
            if (i == planted)
            {
                Assert.Equal("L1", Reel.showReel[i]);
            }
            else if (before[i].StartsWith('L'))
            {
                Assert.Equal("E", Reel.showReel[i]);
            }
            else
            {
                Assert.Equal(before[i], Reel.showReel[i]);
            }
        }
        Assert.Equal(planted, Reel.editLastIdx);
        // The name that stood at the planted place, taken after the long parts were replaced,
        // since it is never a long part itself.
        string held = Reel.editShowReelSymbolName!;
        Assert.False(held.StartsWith('L'));

        _machine.RunToRest();
        Reel.Spin();

        // The spin puts the held name back and marks the place as empty with −1. Without this the
        // strip would keep one more L1 after such a stop.
        Assert.Equal(held, Reel.showReel[planted]);
        Assert.Equal(-1, Reel.editLastIdx);
    }

    [Fact]
    public void A_stop_on_a_long_symbol_lays_its_picture_over_its_parts_and_the_picture_leaves_below_the_window()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _machine.SpinAll();

        Reel.StopSpin(["L1", "L2", "A"]);
        _machine.RunToRest();

        // Two cells hold parts of the symbol, but a single picture is spawned and both cells refer
        // to it.
        var picture = Assert.Single(Reel.longPicCellList);
        Assert.Equal("LP", picture.symbolName);
        // Centred between rows 1 (−100) and 2 (0).
        Assert.Equal(new Vector3(0, -50, 0), picture.Node.LocalPosition);
        Assert.Same(picture, Reel.slotsCells[0].longPicCell);
        Assert.Same(picture, Reel.slotsCells[1].longPicCell);
        Assert.Null(Reel.slotsCells[2].longPicCell);

        // Each step takes it down one step; at −250 (R + 1 half steps below row 1) it goes back to the pool.
        Reel.Spin();
        // After one step the upper part, L2, has moved into the bottom row, and the picture has
        // gone from −50 to −150 with it.
        while (Reel.slotsCells[0].symbolName != "L2")
        {
            _machine.Host.Step(SlotMachineFixture.Frame);
        }
        Assert.Equal(-150f, picture.Node.LocalPosition.Y);
        Assert.True(picture.Node.ActiveSelf);
        while (Reel.longPicCellList.Count > 0)
        {
            _machine.Host.Step(SlotMachineFixture.Frame);
        }
        Assert.False(picture.Node.ActiveSelf);
        // Back in the pool the picture is inactive and hangs under the controller's node, no
        // longer under the reel.
        Assert.Same(_machine.Controller.Node, picture.Node.Parent);
    }

    [Fact]
    public void A_board_reset_lays_names_at_once_with_their_long_picture()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _events.Clear();

        Reel.ResetBoard(["B", "L1", "L2"]);

        Assert.Equal(["B", "L1", "L2"], SlotMachineFixture.Names(Reel)[..3]);
        // Three names were given, so three rows are laid, bottom first, and the cell above the
        // window raises nothing. No spin or frame is needed.
        Assert.Equal(["InstanceSymbol:B", "ResetSlotsBoard:B", "InstanceSymbol:L1", "ResetSlotsBoard:L1", "InstanceSymbol:L2", "ResetSlotsBoard:L2"], _events);
        var picture = Assert.Single(Reel.longPicCellList);
        // Placed from its first part, half a step above it (awayLongCenterCnt 1).
        Assert.Equal(new Vector3(0, 50, 0), picture.Node.LocalPosition);
        Assert.Same(picture, Reel.slotsCells[2].longPicCell);
    }

    [Fact]
    public void A_result_missing_from_the_catalogue_is_logged_and_its_cell_repeats_the_symbol_below()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        _machine.SpinAll();

        Reel.StopSpin(["A", "Nope", "C"]);
        _machine.RunToRest();

        Assert.True(_machine.Log.Contains(LogType.Error, "不存在key：Nope"));
        // The unknown name falls on row 2, which takes the A of row 1. The stop still finishes and
        // row 3 gets its own result.
        Assert.Equal(["A", "A", "C"], SlotMachineFixture.Names(Reel)[..3]);
    }

    [Fact]
    public void Completed_is_false_from_the_spin_to_the_frame_of_the_reels_end()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        Reel.Spin();
        Assert.False(Reel.Completed());
        _machine.Host.Step(SlotMachineFixture.Frame, 60);
        Reel.StopSpin(["A", "B", "C"]);

        // Completed is checked before each frame, so it has to stay false through the run-up, the
        // overshoot and the ease-back, and turn true in the same frame as the end event.
        while (Count("SlotReelEndSpin") == 0)
        {
            Assert.False(Reel.Completed());
            _machine.Host.Step(SlotMachineFixture.Frame);
        }
        Assert.True(Reel.Completed());
    }

    [Fact]
    public void A_hundred_spins_make_no_node_once_the_pool_is_warm()
    {
        Reel.InitData((string[])SlotMachineFixture.Strip.Clone(), 0);
        // The orders put the long symbol low, leave it out, and put it high, so the warm-up meets
        // each placement before the baseline is taken.
        string[][] stops = [["L1", "L2", "A"], ["B", "C", "D"], ["A", "L1", "L2"]];
        for (int i = 0; i < 3; i++)
        {
            _machine.SpinAll(0.5);
            Reel.StopSpin(stops[i]);
            _machine.RunToRest();
        }
        int nodes = _machine.NodeCount();
        int made = Count(_machine.Log, "SpawnInstantiate");

        for (int i = 0; i < 100; i++)
        {
            _machine.SpinAll(0.5);
            Reel.StopSpin(stops[i % 3]);
            _machine.RunToRest();
        }

        // The two counts catch different faults: the node count would show nodes piling up, and
        // the log count would show nodes made and destroyed again.
        Assert.Equal(nodes, _machine.NodeCount());
        Assert.Equal(made, Count(_machine.Log, "SpawnInstantiate"));
    }

    /// <summary>
    /// Counts log entries that contain the text, unlike the other overload, which counts recorded
    /// events by prefix.
    /// </summary>
    static int Count(LogCapture log, string text)
    {
        int n = 0;
        foreach (var entry in log.Entries)
        {
            if (entry.Condition.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}
