/*
 * Checks the slot machine's controller: how board positions are numbered, how a repeated symbol
 * name is refused at set-up, and when the machine as a whole counts as stopped. Each test builds
 * its own SlotMachineFixture, changes it through the configure callback or the controller's
 * fields, then drives frames with Step or RunToRest. The stop count links the later tests: resting
 * reels raise it, a start or the machine's end sets it to zero.
 */
using Host.Games.Slots;
using Platform.Engine;

namespace Host.Tests.Games.Slots;

public sealed class SlotsControllerTests
{
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(1, 4, 14)]
    [InlineData(2, 2, 7)]
    [InlineData(4, 2, -3)]
    public void Board_positions_count_from_the_top_left_row_by_row_downwards(int row, int col, int expected)
    {
        using var machine = new SlotMachineFixture(columns: 5);
        var cell = new Node("Cell").AddComponent<SlotsCell>();
        cell.slotReel = machine.Reel;
        cell.row = row;
        cell.col = col;

        // The position is col + 5 × (3 − row). Row 1, column 4 gives 4 + 5 × 2 = 14; row 4, above
        // the window, gives 2 − 5 = −3.
        Assert.Equal(expected, cell.GetLogicPos());
    }

    [Fact]
    public void A_repeated_catalogue_name_is_logged_and_the_first_template_stays()
    {
        Node? second = null;
        using var machine = new SlotMachineFixture(configure: c =>
        {
            second = new Node("Second");
            second.AddComponent<SlotsCell>();
            c.usingSymbols = [.. c.usingSymbols, new SlotsController.SymbolNameObjDic { symbolName = "A", obj = second }];
        });

        Assert.True(machine.Log.Contains(LogType.Error, "已经存在Key：A"));
        Assert.Equal("SymbolA", machine.Controller.SymbolPbjMap["A"].Name);
        // Set-up went on past the repeat: the long-symbol table is there.
        Assert.Equal(2, machine.Controller.longSymbolConfigDic["L1"]);
        // The refused template gets no pool either, so nothing can spawn from it.
        Assert.Single(machine.Controller.ObjectPool!.Pools, p => ReferenceEquals(p.template, machine.Controller.SymbolPbjMap["A"]));
        Assert.DoesNotContain(machine.Controller.ObjectPool.Pools, p => ReferenceEquals(p.template, second));
    }

    [Fact]
    public void The_machine_ends_once_when_its_last_reel_rests_and_a_restart_counts_again()
    {
        using var machine = new SlotMachineFixture(columns: 5);
        int ends = 0;
        int reelEnds = 0;
        int reelEndsAtEnd = 0;
        void OnEnd()
        {
            ends++;
            // Copying the reel count here proves the order: the last reel's own end must already
            // have been raised when the machine's end arrives.
            reelEndsAtEnd = reelEnds;
        }
        void OnReelEnd(Node reel) => reelEnds++;
        machine.Controller.spinEndCallBack += OnEnd;
        foreach (var reel in machine.Reels)
        {
            // The column is the last digit of the node's name, which holds for up to ten reels.
            // The strip is cloned because a stop rewrites strip entries.
            reel.InitData((string[])SlotMachineFixture.Strip.Clone(), reel.Node.Name[^1] - '0');
            reel.stopedCallBack += OnReelEnd;
        }

        machine.SpinAll();
        for (int i = 0; i < 4; i++)
        {
            machine.Controller.StopReelSpin(machine.Reels[i], ["A", "B", "C"]);
        }
        machine.Host.Step(SlotMachineFixture.Frame, 120);
        Assert.Equal(4, reelEnds);
        Assert.Equal(4, machine.Controller.stopCount);

        // Starting a reel again sets the count back, so the fifth stop alone does not end the machine.
        machine.Controller.StartReelSpin(machine.Reels[4]);
        machine.Controller.StopReelSpin(machine.Reels[4], ["A", "B", "C"]);
        machine.RunToRest();
        Assert.Equal(5, reelEnds);
        // Five reels have ended, but the restart put the count from 4 to 0, so the fifth stop only
        // brought it to 1.
        Assert.Equal(0, ends);

        machine.SpinAll(0.2);
        for (int i = 0; i < 5; i++)
        {
            machine.Controller.StopReelSpin(machine.Reels[i], ["A", "B", "C"]);
        }
        machine.RunToRest();
        Assert.Equal(1, ends);
        // Five ends from the first round and five from this one, the last included.
        Assert.Equal(10, reelEndsAtEnd);
        Assert.Equal(0, machine.Controller.stopCount);

        machine.Controller.spinEndCallBack -= OnEnd;
        foreach (var reel in machine.Reels)
        {
            reel.stopedCallBack -= OnReelEnd;
        }
    }

    [Fact]
    public void Ending_the_spin_by_hand_raises_at_once_and_clears_the_count()
    {
        using var machine = new SlotMachineFixture(columns: 5);
        int ends = 0;
        void OnEnd() => ends++;
        machine.Controller.spinEndCallBack += OnEnd;
        machine.Controller.stopCount = 3;

        machine.Controller.SpinEndFunc();

        Assert.Equal(1, ends);
        Assert.Equal(0, machine.Controller.stopCount);
        machine.Controller.spinEndCallBack -= OnEnd;
    }

    [Fact]
    public void Starting_no_reel_does_nothing()
    {
        using var machine = new SlotMachineFixture();
        // A real start would set this to 0, so a 1 that survives shows the null call returned
        // before touching the count.
        machine.Controller.stopCount = 1;

        machine.Controller.StartReelSpin(null);

        Assert.Equal(1, machine.Controller.stopCount);
    }
}
