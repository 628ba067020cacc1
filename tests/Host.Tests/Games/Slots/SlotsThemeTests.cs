/*
 * Covers what the themed machines add: short texts for amounts, cells that show a prize, and a
 * pointer pushed by the pins of a wheel. The prize tests build a machine from templates made by
 * Themed, set the static stake and read the cells' labels once the reel has placed them. The
 * pointer test needs no machine; it sets up circles on a headless host and moves them between
 * frames. Tests that change the culture or the log switch put them back in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Host.Games.Slots;
using Platform.Engine;
using Platform.Physics2D;

namespace Host.Tests.Games.Slots;

public sealed class SlotsThemeTests
{
    [Theory]
    [InlineData(999f, 4, "999")]
    [InlineData(999.5f, 2, "999.5")]
    [InlineData(12345f, 4, "12K")]
    [InlineData(12345f, 6, "12,345")]
    [InlineData(25e6f, 2, "25M")]
    [InlineData(25e6f, 4, "25M")]
    [InlineData(9999f, 4, "9,999")]
    [InlineData(10000f, 4, "10K")]
    [InlineData(1000f, 2, "1K")]
    [InlineData(999999f, 2, "999K")]
    [InlineData(999999f, 8, "999,999")]
    [InlineData(1e6f, 8, "1000K")]
    [InlineData(5e9f, 6, "5000M")]
    [InlineData(12345678f, 10, "12,345,678")]
    [InlineData(3e12f, 4, "3T")]
    [InlineData(2.5e15f, 2, "2Q")]
    [InlineData(5e18f, 2, "5E+18")]
    [InlineData(5e19f, 6, "50000Q")]
    [InlineData(5e20f, 8, "500000Q")]
    [InlineData(5e20f, 6, "5E+20")]
    [InlineData(12345f, 11, "12345")]
    public void Amounts_take_the_form_of_their_digit_band(float val, int numLen, string expected)
    {
        // Suffixed amounts are cut, not rounded: 999999 in two digits is 999K. Separators do not
        // count as digits, so 9999 fits four digits as 9,999 while 10000 turns into 10K. From 1e18
        // upwards a value that does not fit falls back to exponent form.
        Assert.Equal(expected, SlotsUtil.GetStaticLengthCureency(val, numLen));
    }

    [Fact]
    public void The_text_does_not_follow_the_device_culture()
    {
        var was = CultureInfo.CurrentCulture;
        // German writes these numbers as 12.345 and 999,5, so a formatter that followed the
        // current culture would fail both checks.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("12,345", SlotsUtil.GetStaticLengthCureency(12345f, 6));
            Assert.Equal("999.5", SlotsUtil.GetStaticLengthCureency(999.5f, 4));
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
        }
    }

    [Theory]
    [InlineData(300f, "2.5", "2K")]
    [InlineData(269f, "2.5", "2K")]
    [InlineData(270f, "2.5", "2K")]
    [InlineData(539f, "2.5", "2K")]
    [InlineData(540f, "2.5", "2,500")]
    [InlineData(300f, "Wild", "")]
    public void A_themed_cell_shows_its_multiplier_times_the_stake_in_the_digits_its_width_allows(float width, string symbol, string expected)
    {
        var was = CultureInfo.CurrentCulture;
        // A comma-decimal culture must not change how "2.5" reads.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var machine = new SlotMachineFixture(themed: true, configure: c =>
            {
                // Set in the configure callback so that the width is in place when the reel lays
                // its cells.
                c.symbolWidth = width;
                c.usingSymbols = [.. c.usingSymbols, Themed(symbol)];
            });
            SlotsData.bet = 1000f;
            // A strip of five can only start at its last index, so the cells take indices 4, 3, 2
            // and 1, and cell 2 is sure to show the middle symbol.
            machine.Reel.InitData(["A", "B", symbol, "B", "A"], 0);
            machine.Host.Step(SlotMachineFixture.Frame);

            var cell = (Theme2SlotsCell)machine.Reel.slotsCells[2];
            Assert.Equal(symbol, cell.symbolName);
            Assert.Equal((int)MathF.Round(width, MidpointRounding.ToEven), cell.defaultWidth);
            Assert.Equal(100, cell.defaultHeight);
            Assert.Equal(cell.defaultWidth, cell.bg!.width);
            Assert.Same(machine.Reel, cell.slotsReel);
            // The prize is 2.5 × 1000 = 2500. A width of 539 still gives the short 2K, and 540 has
            // room for 2,500. A name that is not a number, such as Wild, leaves the label empty.
            Assert.Equal(expected, cell.winValeLabel!.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
        }
    }

    [Fact]
    public void A_pooled_themed_cell_shows_its_own_prize_on_whichever_reel_places_it()
    {
        using var machine = new SlotMachineFixture(columns: 2, themed: true, configure: c =>
        {
            // One template behind every multiplier: a pooled cell changes its symbol from one placement to the next.
            var shared = Themed("1").obj;
            c.instanceSymbolCount = 4;
            c.usingSymbols = [.. Enumerable.Range(1, 6).Select(i => new SlotsController.SymbolNameObjDic { symbolName = i.ToString(CultureInfo.InvariantCulture), obj = shared })];
            // The catalogue above is replaced as a whole, so the long symbols' parts are no longer
            // in it and their configs go too.
            c.longSymbolConfigs = [];
        });
        SlotsData.bet = 10f;
        string[] strip = ["1", "2", "3", "4", "5", "6"];
        machine.Reels[0].InitData((string[])strip.Clone(), 0);
        machine.Reels[1].InitData((string[])strip.Clone(), 1);
        machine.SpinAll(0.3);
        machine.Controller.StopReelSpin(machine.Reels[0], ["1", "1", "1"]);
        // Waits for the first reel alone. The second goes on spinning and taking cells from the
        // shared pool, which is how a cell can change its symbol and its reel.
        machine.RunToRest(machine.Reels[0]);
        machine.Host.Step(SlotMachineFixture.Frame, 1);
        Assert.True(machine.Reels[0].Completed());

        // Reel 0 is at rest and places nothing more; every cell reel 1 shows, wherever it first was, is right.
        machine.Controller.StopReelSpin(machine.Reels[1], ["2", "5", "6"]);
        machine.RunToRest();
        machine.Host.Step(SlotMachineFixture.Frame, 1);

        foreach (var reel in machine.Reels)
        {
            foreach (var slot in reel.slotsCells)
            {
                var cell = (Theme2SlotsCell)slot;
                // The expected text comes from the name the cell has now, so a prize left over
                // from an earlier placement would show: a cell named 5 must read 50.
                Assert.Equal((float.Parse(cell.symbolName, CultureInfo.InvariantCulture) * 10f).ToString(CultureInfo.InvariantCulture), cell.winValeLabel!.text);
            }
        }
    }

    [Fact]
    public void The_pointer_bends_with_the_wheel_while_a_pin_touches_and_springs_back_when_it_leaves()
    {
        // The log switch is static and would carry over into other tests, so it is put back after
        // the host shuts down.
        var logWas = EngineLog.Enabled;
        var host = EngineHost.CreateHeadless();
        try
        {
            var wheel = new Node("Wheel");
            var pin = new Node("Zhuzi");
            pin.SetParent(wheel, keepWorld: false);
            pin.LocalPosition = new Vector3(0, 10, 0);
            // The pin's radius 3 and the pointer's 1 touch when their centres are less than 4
            // apart. The pointer starts 6 away, moves to 3 and later to 9.
            pin.AddComponent<CircleTrigger2D>().radius = 3f;
            var other = new Node("Rim");
            other.SetParent(wheel, keepWorld: false);
            other.LocalPosition = new Vector3(0, -10, 0);
            other.AddComponent<CircleTrigger2D>().radius = 1f;

            var pointerNode = new Node("Pointer") { LocalPosition = new Vector3(6, 10, 0) };
            pointerNode.AddComponent<CircleTrigger2D>().radius = 1f;
            var pointer = pointerNode.AddComponent<Theme10_Pointer>();
            pointer.wheel = wheel;
            pointer.multi = 2f;
            host.Step(SlotMachineFixture.Frame);
            Assert.False(pointer.enterCollision);

            // The pin arrives: from now the pointer turns twice the wheel's further turn, the other way.
            pointerNode.LocalPosition = new Vector3(3, 10, 0);
            host.Step(SlotMachineFixture.Frame);
            Assert.True(pointer.enterCollision);
            // Turning the wheel by 5° carries the pin about 0.87 to the side, which leaves the
            // centres about 3.87 apart, so they still touch.
            wheel.LocalEulerAngles = new Vector3(0, 0, 5);
            host.Step(SlotMachineFixture.Frame);
            // Twice 5° the other way is −10°, which reads back as 350.
            Assert.Equal(350f, pointerNode.LocalEulerAngles.Z, 2);

            // It leaves: a 0.1 s tween back to rest.
            pointerNode.LocalPosition = new Vector3(9, 10, 0);
            host.Step(SlotMachineFixture.Frame);
            Assert.False(pointer.enterCollision);
            // Bent the other way (z read 350, past 100), so the second spring back starts at once and clears the flag.
            host.Step(SlotMachineFixture.Frame);
            Assert.False(pointer.exitCollision);
            // Enough frames for the tween to finish; the comparer accepts a rest angle just under
            // 360 as zero.
            host.Step(SlotMachineFixture.Frame, 12);
            Assert.Equal(Vector3.Zero, pointerNode.LocalEulerAngles, new Vector3Comparer(0.01f));

            // A node of another name changes nothing.
            pointerNode.LocalPosition = new Vector3(1.5f, -10, 0);
            // The Rim circle does overlap the pointer here, so the flag stays false because of the
            // node's name and not for want of contact.
            host.Step(SlotMachineFixture.Frame);
            Assert.False(pointer.enterCollision);
        }
        finally
        {
            host.Shutdown();
            EngineLog.Enabled = logWas;
        }
    }

    /// <summary>
    /// Builds an inactive template with the label and background a themed cell writes to. Both are
    /// child nodes and have to be assigned to the cell, which reads them through its fields.
    /// </summary>
    static SlotsController.SymbolNameObjDic Themed(string name)
    {
        var node = new Node("Symbol" + name);
        node.SetActive(false);
        var cell = node.AddComponent<Theme2SlotsCell>();
        var label = new Node("Value");
        label.SetParent(node, keepWorld: false);
        cell.winValeLabel = label.AddComponent<Platform.Widgets.Label>();
        var bg = new Node("Bg");
        bg.SetParent(node, keepWorld: false);
        cell.bg = bg.AddComponent<Platform.Widgets.TextureWidget>();
        return new SlotsController.SymbolNameObjDic { symbolName = name, obj = node };
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares axis by axis, the short way round the circle: 359.995 against 0 differs by
        /// 0.005 and passes a tolerance of 0.01.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b)
        {
            // Angles near 360 are the same as near 0.
            static float D(float x, float y) => MathF.Min(MathF.Abs(x - y), 360f - MathF.Abs(x - y));
            return D(a.X, b.X) <= tolerance && D(a.Y, b.Y) <= tolerance && D(a.Z, b.Z) <= tolerance;
        }

        /// <summary>
        /// Values equal within a tolerance cannot be given matching hashes in a useful way. A
        /// constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
