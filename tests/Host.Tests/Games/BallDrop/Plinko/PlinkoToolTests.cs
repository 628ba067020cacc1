/*
 * Runs the shot-way tool through its sweeps, replays and automatic passes without any physics.
 * Tool() puts a CountingBoard in place of the real board; that board records the requested shots
 * and returns items that do not land by themselves, so a test reports landings through AddTestData
 * or TakeLanding where it needs them. RunUntil then steps the engine until the tool reports its
 * end. The stored switch, the environment variable and AutoRunSwitch steer the tool's start, so
 * tests set them before the frames that start it.
 */
using Host.App;
using Host.Games.BallDrop;
using Platform.Engine;
using PlinkoBallGame;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>The shot-way tool's runs on a stand-in board that only counts the shots it is asked for.</summary>
public sealed class PlinkoToolTests : IDisposable
{
    readonly PlinkoFixture _f = new();
    /// <summary>
    /// Environment variables belong to the whole process, so the earlier value, or null for none,
    /// is kept and written back in Dispose.
    /// </summary>
    readonly string? _force = Environment.GetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable);
    readonly CountingBoard _board = new();
    PlinkoAutoRunState? _ended;

    /// <summary>
    /// The event is static. Without the removal in Dispose, a finished test instance would stay
    /// referenced and would still be told of later runs.
    /// </summary>
    public PlinkoToolTests() => PlinkoBallTestManager.AutoRunEnded += OnEnded;

    public void Dispose()
    {
        PlinkoBallTestManager.AutoRunEnded -= OnEnded;
        Environment.SetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable, _force);
        _f.Dispose();
    }

    /// <summary>
    /// 1002 strengths on two sides make 2004 shots. Shot 0 is strength 1 left, shot 1 is strength 1
    /// right, and shot 2003 is 2003 / 2 + 1 = 1002 right.
    /// </summary>
    [Fact]
    public void A_side_sweep_fires_2004_balls_strengths_1_to_1002_left_before_right()
    {
        var tool = Tool();
        tool.shotPosId = 1;
        tool.PlayShotTest();
        RunUntil(() => tool.isStopRun, seconds: 400);

        Assert.Equal(2004, _board.Shots.Count);
        for (int i = 0; i < _board.Shots.Count; i++)
        {
            var shot = _board.Shots[i];
            Assert.Equal(1, shot.Launcher);
            Assert.Equal(i / 2 + 1, shot.Strength);
            Assert.Equal(i % 2 == 0 ? ForceDir.Left : ForceDir.Right, (ForceDir)shot.Dir);
            Assert.Equal(tool.startShotForce, shot.Force);
        }
        Assert.Equal(2004, tool.ballNum);
        // Launcher 1's folder exists, and a sweep from launcher 0 would have made its own.
        Assert.True(File.Exists(Path.Combine(_f.Data, "PlinkoBallID.txt")));
    }

    /// <summary>
    /// The two rows stand on either side of the limit: sixteen results have ten landings and the
    /// seventeenth has 9 or 10. The 50 Empty landings added afterwards must not make up for the
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_run_is_complete_when_every_result_has_ten_landings_and_filter_landings_never_count(int lastResultLandings, bool complete)
    {
        var tool = Tool();
        for (int r = 1; r <= 17; r++)
        {
            int count = r == 17 ? lastResultLandings : 10;
            for (int i = 0; i < count; i++)
            {
                tool.AddTestData(new PlinkoBallTestManager.ShotTestDataS { ballID = i, shotMachineId = 1, resultType = (RewardResultType)r });
            }
        }
        for (int i = 0; i < 50; i++)
        {
            tool.AddTestData(new PlinkoBallTestManager.ShotTestDataS { ballID = 1000 + i, shotMachineId = 1, resultType = RewardResultType.Empty });
        }

        Assert.Equal(complete, tool.IsComplete());
        // Landings with the Empty result are filed under key 100.
        Assert.Equal(50, tool.testDataDic[100].Count);
        // The list of launcher 1 does include the Empty landings: 160 + 9 + 50 = 219 in the first
        // row and 220 in the second.
        Assert.Equal(17 * 10 - 10 + lastResultLandings + 50, tool.testDataDic[1].Count);
    }

    [Fact]
    public void A_replayed_way_that_lands_elsewhere_is_an_error_kept_once_and_the_replay_ends_when_every_ball_is_back()
    {
        var tool = Tool();
        var way = new PlinkoBallTestManager.ShotTestDataS { ballID = 57, shotMachineId = 1, shotForce = 6, efForceDir = ForceDir.Left, efForceStrength = 12, contactTimes = 2, resultType = RewardResultType.Result9, durationTime = 4f };
        File.WriteAllText(Path.Combine(_f.Data, "ways.txt"), ShotWayFiles.ToJson([way]));
        tool.jsonFilePath = "ways.txt";
        // One stored way and a limit of 2 mean that the same way is fired twice, which gives the
        // error list a chance to take a duplicate.
        tool.shotLimitCount = 2;
        tool.StartTestRun();
        RunUntil(() => _board.Shots.Count == 2, seconds: 5);
        Assert.True(tool.isInDataCheck);
        // The key carries what the way is expected to do: 2 contacts, then result 9.
        Assert.All(_board.Items, item => Assert.Equal("2-9", item.shotDataStr));

        for (int i = 0; i < 2; i++)
        {
            var landed = _board.Items[i].dataS;
            // The contacts match the stored way, so the different result is what makes the landing
            // an error.
            landed.contactTimes = 2;
            landed.resultType = RewardResultType.Result8;
            Assert.True(tool.TakeLanding(_board.Items[i], landed));
        }
        RunUntil(() => tool.isStopRun, seconds: 5);

        var error = Assert.Single(tool.errorShotDataClass.List);
        Assert.Equal("57-1-2=Result8", error.ToolKey);
        Assert.True(tool.canShot);
        // The error counter counts both wrong landings, although the list above keeps the way
        // once.
        Assert.Equal((2, 2, 2), (tool.ReplayFired, tool.ReplayVerified, tool.ReplayErrors));
        Assert.False(tool.isInDataCheck);
    }

    [Fact]
    public void The_stored_switch_at_0_fires_nothing_and_is_0_after_a_start()
    {
        // Stored before Tool() is called, so that the tool finds the value when it starts.
        PersistentDataMgr.SetInt(PlinkoBallTestManager.RunDataKey, 0);
        Tool();
        _f.Frames(200);

        Assert.Empty(_board.Shots);
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, PersistentDataMgr.GetInt(PlinkoBallTestManager.RunDataKey, -1));
    }

    /// <summary>
    /// AutoRunSwitch stays false here, so a stored 1 is not enough to start a run. The marker file
    /// shows that the earlier results are untouched, and the switch is back at 0 for the next
    /// start.
    /// </summary>
    [Fact]
    public void A_release_build_ignores_the_stored_switch_without_the_command_line_and_clears_it()
    {
        PersistentDataMgr.SetInt(PlinkoBallTestManager.RunDataKey, 1);
        var marker = Marker();
        Tool();
        _f.Frames(200);

        Assert.Empty(_board.Shots);
        Assert.True(File.Exists(marker));
        Assert.Equal(0, PersistentDataMgr.GetInt(PlinkoBallTestManager.RunDataKey, -1));
        Assert.True(_f.Log.Contains(LogType.Warning, "PlinkoRunData"));
    }

    /// <summary>
    /// The force is checked before the old results are cleared: "12x" is not a number, so the run
    /// ends with BadStartShotForce and the marker survives.
    /// </summary>
    [Fact]
    public void A_bad_start_force_stops_the_run_before_anything_is_deleted()
    {
        PlinkoBallTestManager.AutoRunSwitch = true;
        PersistentDataMgr.SetInt(PlinkoBallTestManager.RunDataKey, 1);
        Environment.SetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable, "12x");
        var marker = Marker();
        Tool();
        _f.Frames(200);

        Assert.Equal(PlinkoAutoRunState.BadStartShotForce, _ended);
        Assert.True(File.Exists(marker));
        Assert.Empty(_board.Shots);
        Assert.Equal(0, PersistentDataMgr.GetInt(PlinkoBallTestManager.RunDataKey, -1));
    }

    /// <summary>
    /// No ball lands on the counting board, so no pass can complete and the run goes on to its
    /// limit. Two passes over three launchers with 2004 shots each make 12024: the first 6012 at
    /// force 12, the rest at 13.
    /// </summary>
    [Fact]
    public void The_automatic_run_sweeps_at_the_start_force_then_one_more_each_pass_and_gives_up_at_the_pass_limit()
    {
        PlinkoBallTestManager.AutoRunSwitch = true;
        PersistentDataMgr.SetInt(PlinkoBallTestManager.RunDataKey, 1);
        Environment.SetEnvironmentVariable(PlinkoBallTestManager.StartShotForceVariable, "12");
        var marker = Marker();
        var tool = Tool();
        tool.maxPasses = 2;
        RunUntil(() => _ended is not null, seconds: 3000);

        Assert.Equal(PlinkoAutoRunState.PassLimit, _ended);
        // A run that really starts does delete the earlier results, unlike the refused starts
        // above.
        Assert.False(File.Exists(marker));
        Assert.True(Directory.Exists(Path.Combine(_f.Data, "Plinko", "test3")));
        Assert.Equal(2 * 3 * 2004, _board.Shots.Count);
        Assert.All(_board.Shots.GetRange(0, 3 * 2004), s => Assert.Equal(12, s.Force));
        Assert.All(_board.Shots.GetRange(3 * 2004, 3 * 2004), s => Assert.Equal(13, s.Force));
        // The board reports four launchers, but launcher 0 is not swept. Distinct gives the values
        // as first met, so this checks the order too.
        Assert.Equal([1, 2, 3], _board.Shots.Select(s => s.Launcher).Distinct());
    }

    /// <summary>
    /// Swaps the board in before a frame is stepped, so the tool's shots reach _board from the
    /// first one on.
    /// </summary>
    PlinkoBallTestManager Tool()
    {
        var tool = PlinkoBallTestManager.Instance;
        tool.Board = _board;
        return tool;
    }

    /// <summary>
    /// Plants a file among the tool's results; whether it is still there afterwards tells if the
    /// run cleared the folder.
    /// </summary>
    string Marker()
    {
        var folder = Path.Combine(_f.Data, "Plinko");
        Directory.CreateDirectory(folder);
        var marker = Path.Combine(folder, "earlier.txt");
        File.WriteAllText(marker, "earlier results");
        return marker;
    }

    /// <summary>
    /// The limit is in engine time, which moves only by the steps made here, so a slow machine
    /// cannot cause a time-out. The condition is tested before a step: if it already holds, no
    /// frame runs.
    /// </summary>
    void RunUntil(Func<bool> done, double seconds)
    {
        double end = Time.TimeSinceStart + seconds;
        while (!done())
        {
            Assert.True(Time.TimeSinceStart < end, "The run did not end in time.");
            _f.Host.Step(PlinkoFixture.Frame);
        }
    }

    void OnEnded(PlinkoAutoRunState state) => _ended = state;

    /// <summary>A board that fires nothing: it hands out fresh items and notes every shot.</summary>
    sealed class CountingBoard : IPlinkoShotBoard
    {
        public List<(int Launcher, int Force, int Dir, int Strength)> Shots { get; } = new();

        public List<PlinkoBallItem> Items { get; } = new();

        public int LauncherCount => 4;

        /// <summary>
        /// With a ball always free, the length of a sweep depends on the tool alone and not on a
        /// pool size.
        /// </summary>
        public bool HasFreeBall => true;

        public void ClearRecharge()
        {
        }

        public PlinkoBallItem ShotFromLauncher(int launcher, int shotForce, int forceDir, int forceStrength) =>
            Item(launcher, shotForce, forceDir, forceStrength, string.Empty);

        public PlinkoBallItem ShotFromIndex(int launcher, int shotForce, int forceDir, int forceStrength, string shotDataStr) =>
            Item(launcher, shotForce, forceDir, forceStrength, shotDataStr);

        /// <summary>
        /// Both ways of firing end here. The launcher, force, side and strength are put on the item
        /// as well as in the list, so that the tool can read from the item which shot it was.
        /// </summary>
        PlinkoBallItem Item(int launcher, int shotForce, int forceDir, int forceStrength, string key)
        {
            Shots.Add((launcher, shotForce, forceDir, forceStrength));
            var item = new Node("Ball").AddComponent<PlinkoBallItem>();
            item.shotDataStr = key;
            item.dataS.shotMachineId = launcher;
            item.dataS.shotForce = shotForce;
            item.SetParams(forceDir, forceStrength);
            Items.Add(item);
            return item;
        }
    }
}
