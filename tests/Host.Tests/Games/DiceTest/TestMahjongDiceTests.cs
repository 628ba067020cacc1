/*
 * Tests the dice bench by building its node tree by hand: two roots for way points and two dice
 * with a small parsed skeleton. A throw is made repeatable by handing the bench a seeded generator
 * that records its draws, from which the tests work out where each die must land and which face it
 * turns to. Way points count only once UpdateWayPoints has read them from the roots, so the
 * helpers add the children first and call it last. The engine is then stepped past the flight time
 * before landings are compared.
 */
using System.Globalization;
using System.Numerics;
using Host.Games.DiceTest;
using Platform.Engine;
using Platform.Skeleton;

namespace Host.Tests.Games.DiceTest;

/// <summary>
/// The dice bench's four operations on a headless engine: a throw's draws and where the dice land,
/// the way points it adds and renumbers, and the positions it logs.
/// </summary>
public sealed class TestMahjongDiceTests : IDisposable
{
    // Faces 1 to 6, so a "turn6" would be found if the bench ever drew it.
    const string Die = """
        { "slots": [ { "name": "body", "size": [40, 40] } ],
          "animations": [ { "name": "turn1", "duration": 0.5 }, { "name": "turn2", "duration": 0.5 }, { "name": "turn3", "duration": 0.5 },
                          { "name": "turn4", "duration": 0.5 }, { "name": "turn5", "duration": 0.5 }, { "name": "turn6", "duration": 0.5 } ] }
        """;

    readonly bool _logWas = EngineLog.Enabled;
    /// <summary>
    /// The log switch and the culture outlive a test, so both are kept here and put back in
    /// Dispose; otherwise the German locale set by one test could reach the next.
    /// </summary>
    readonly CultureInfo _cultureWas = CultureInfo.CurrentCulture;
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LogCapture _log;
    readonly TestMahjongDice _bench;

    public TestMahjongDiceTests()
    {
        // Logging must be on, as the position test reads its result from the captured entries.
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
        var node = new Node("DiceTest");
        _bench = node.AddComponent<TestMahjongDice>();
        _bench.rootL = Child(node, "RootL");
        _bench.rootR = Child(node, "RootR");
        _bench.controLGo = Dice(node, "DiceL", new Vector3(-50, -50, 0));
        _bench.controRGo = Dice(node, "DiceR", new Vector3(50, -50, 0));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _cultureWas;
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _host.Shutdown();
    }

    /// <summary>
    /// The node is parented before its position is set, so at is a position local to the parent,
    /// the same space the landings are compared in.
    /// </summary>
    static Node Child(Node parent, string name, Vector3 at = default)
    {
        var child = new Node(name);
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = at;
        return child;
    }

    static Node Dice(Node parent, string name, Vector3 at)
    {
        var die = Child(parent, name, at);
        die.AddComponent<SkeletonAnimation>().skeletonData = SkeletonData.Parse(Die, "Die");
        return die;
    }

    // Way points at (10 i, 100 + i, 0) on the left and (-10 i, 200 + i, 0) on the right, taken in.
    void WayPoints(int left, int right)
    {
        for (int i = 0; i < left; i++)
        {
            Child(_bench.rootL!, "L" + i, new Vector3(10 * i, 100 + i, 0));
        }
        for (int i = 0; i < right; i++)
        {
            Child(_bench.rootR!, "R" + i, new Vector3(-10 * i, 200 + i, 0));
        }
        // The children become way points only here; without this call waypointsL and waypointsR
        // would not hold them.
        _bench.UpdateWayPoints();
    }

    // A seeded generator that keeps each draw's bounds and answer.
    sealed class Recorded(int seed) : Random(seed)
    {
        public List<(int Min, int Max, int Value)> Draws { get; } = new();

        public override int Next(int minValue, int maxValue)
        {
            // The draw is recorded after the base call, so a call that throws on bad bounds leaves
            // no entry.
            int value = base.Next(minValue, maxValue);
            Draws.Add((minValue, maxValue, value));
            return value;
        }
    }

    /// <summary>
    /// Makes one throw and returns its generator. The draws come in a fixed order: left landing,
    /// right landing, left face, right face.
    /// </summary>
    Recorded Throw(int seed)
    {
        var random = new Recorded(seed);
        // The source returns this one instance however often it is asked, so the draws of a throw
        // stay in one list and one sequence.
        _bench.RandomSource = () => random;
        _bench.Test();
        return random;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_throw_lands_the_left_die_on_a_left_point_but_the_last_and_the_right_die_on_one_of_the_others(int left)
    {
        WayPoints(left, 2);
        var leftLandings = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Both dice go back to their starts before each throw, so a landing left over from the
            // previous seed cannot pass for a new one.
            _bench.controLGo!.LocalPosition = new Vector3(-50, -50, 0);
            _bench.controRGo!.LocalPosition = new Vector3(50, -50, 0);
            var draws = Throw(seed).Draws;
            // 30 steps of 0.05 s make 1.5 s, just past the 1.43 s flight.
            _host.Step(0.05, 30);

            // The upper bound is exclusive and the value counts from 1. With five left points the
            // draw is 1 to 4, so the index is 0 to 3 and the last point is never picked.
            Assert.Equal((1, left), (draws[0].Min, draws[0].Max));
            Assert.Equal((1, left - 1), (draws[1].Min, draws[1].Max));
            int i = draws[0].Value - 1;
            var landing = new List<Node>(_bench.waypointsL);
            Assert.Equal(landing[i].LocalPosition, _bench.controLGo.LocalPosition);
            // The right die picks from the left points without the one just taken. With five
            // points, four remain and the draw from (1, 5 - 1) gives index 0 to 2. With two points
            // the bounds are (1, 1), which Random.Next answers with 1, so the single remaining
            // point is taken.
            landing.RemoveAt(i);
            var rightOn = landing[draws[1].Value - 1];
            Assert.Equal(rightOn.LocalPosition, _bench.controRGo.LocalPosition);
            // With two left points the right die can only take the last; with more it never does.
            Assert.Equal(left == 2, ReferenceEquals(_bench.waypointsL[^1], rightOn));
            leftLandings.Add(i);
        }
        // Every left point but the last is a landing point of some throw.
        Assert.Equal(Enumerable.Range(0, left - 1), leftLandings.Order());
    }

    [Fact]
    public void Each_die_flies_through_its_own_way_points_before_it_lands()
    {
        // Two left points leave no choice: the left die must land on the first and the right die
        // on the second, whatever the seed.
        WayPoints(2, 3);
        Throw(1);

        // Linear over 1.43 s through five points: past the first leg neither die is at its start.
        _host.Step(0.05, 2);
        Assert.NotEqual(new Vector3(-50, -50, 0), _bench.controLGo!.LocalPosition);
        _host.Step(0.05, 30);

        Assert.Equal(_bench.waypointsL[0].LocalPosition, _bench.controLGo.LocalPosition);
        Assert.Equal(_bench.waypointsL[1].LocalPosition, _bench.controRGo!.LocalPosition);
    }

    [Fact]
    public void Each_die_turns_to_a_face_from_one_to_five_once()
    {
        WayPoints(3, 1);
        var faces = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            // No frame is stepped in this test, as the throw itself sets the animation and its
            // name can be read at once.
            var draws = Throw(seed).Draws;

            // The exclusive bound of 6 keeps the face at 5 or below, although the skeleton has a
            // turn6.
            Assert.Equal((1, 6), (draws[2].Min, draws[2].Max));
            Assert.Equal((1, 6), (draws[3].Min, draws[3].Max));
            var leftTurn = _bench.controLGo!.GetComponent<SkeletonAnimation>()!;
            var rightTurn = _bench.controRGo!.GetComponent<SkeletonAnimation>()!;
            Assert.Equal("turn" + draws[2].Value, leftTurn.AnimationName);
            Assert.Equal("turn" + draws[3].Value, rightTurn.AnimationName);
            Assert.False(leftTurn.state!.GetCurrent(0)!.Loop);
            faces.Add(leftTurn.AnimationName);
            faces.Add(rightTurn.AnimationName);
        }
        Assert.Equal(["turn1", "turn2", "turn3", "turn4", "turn5"], faces.Order());
    }

    [Fact]
    public void With_one_left_way_point_the_left_die_sets_off_and_the_right_die_has_nowhere_to_land()
    {
        WayPoints(1, 2);

        // The left draw has bounds (1, 1) and picks the only point. The right draw would then have
        // bounds (1, 0), and Random.Next throws when the minimum is above the maximum. By then the
        // left die is already on its way, so it still lands below while the right die stays at its
        // start.
        Assert.Throws<ArgumentOutOfRangeException>(() => Throw(7));
        _host.Step(0.05, 30);

        Assert.Equal(_bench.waypointsL[0].LocalPosition, _bench.controLGo!.LocalPosition);
        Assert.Equal(new Vector3(50, -50, 0), _bench.controRGo!.LocalPosition);
    }

    [Fact]
    public void New_way_points_start_at_their_roots_origin_and_renumbering_names_them_in_child_order()
    {
        WayPoints(2, 0);
        // Moves L1, at (10, 101), in front of L0, so that child order differs from the order of
        // creation; after renumbering WayPoint0 is found at that position.
        _bench.rootL!.GetChild(1).SiblingIndex = 0;

        _bench.CreateWayPoints();
        _bench.CreateWayPoints();
        var added = _bench.rootR!.GetChild(1);
        Assert.Equal(Vector3.Zero, added.LocalPosition);
        // Creating two points has not changed the list of two; the next update reads all four
        // children.
        Assert.Equal(2, _bench.waypointsL.Count);
        _bench.UpdateWayPoints();

        Assert.Equal(["WayPoint0", "WayPoint1", "WayPoint2", "WayPoint3"], _bench.waypointsL.Select(n => n.Name));
        Assert.Equal(new Vector3(10, 101, 0), _bench.waypointsL[0].LocalPosition);
        Assert.Equal(["WayPoint0", "WayPoint1"], _bench.waypointsR.Select(n => n.Name));
        Assert.Same(added, _bench.waypointsR[1]);
    }

    [Fact]
    public void The_positions_of_the_active_way_points_are_logged_as_script_source_whatever_the_locale()
    {
        // German writes a decimal comma, so formatting by the current culture would turn 1.5 into
        // 1,5 and break the logged source.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Child(_bench.rootL!, "a", new Vector3(1.5f, -2, 0.25f));
        // Point b is inactive and must be missing from the log, though it remains a child of the
        // root.
        Child(_bench.rootL!, "b", new Vector3(3, 4, 0)).SetActive(false);
        Child(_bench.rootL!, "c", new Vector3(-0.125f, 1e-3f, 0));
        Child(_bench.rootR!, "d", new Vector3(100, 200.75f, -1));
        _bench.UpdateWayPoints();
        // Point d stays active itself, but its root is not, which is enough to leave the
        // right-hand list empty.
        _bench.rootR!.SetActive(false);
        _log.Clear();

        _bench.LogPos();

        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Log, line.Type);
        // The raw string takes its line breaks from the source file, so they are normalised to the
        // \n that the bench writes.
        Assert.Equal("""
            LLLLLLLLLLL :
            Vector3.New(1.5, -2, 0.25),
            Vector3.New(-0.125, 0.001, 0),
            RRRRRRRRRRRRRR :
            """.ReplaceLineEndings("\n"), line.Condition);

        _bench.rootR.SetActive(true);
        _log.Clear();
        _bench.LogPos();
        Assert.EndsWith("RRRRRRRRRRRRRR :\nVector3.New(100, 200.75, -1),", _log.Entries[0].Condition);
    }
}
