/*
 * Drives the tool that sweeps shots over all launchers, writes the landings to chunk files and
 * replays a file to verify it. Two tests run real sweeps on the tiny board, where balls land
 * quickly; others set the tool's fields by hand and pass landings straight to TakeLanding. The
 * tool is reached through PinkoBallTestManager.Instance, after a board has been loaded. Files are
 * written under the fixture's temporary data folder, where the tests read them back.
 */
using Host.Games.BallDrop;
using Platform.Engine;
using PinkoBallGame;

namespace Host.Tests.Games.BallDrop.Pinko;

/// <summary>The older board's shot-path tool: its sweeps on a tiny board, its chunks, its replay's advance and its error file.</summary>
public sealed class PinkoToolTests : IDisposable
{
    readonly PinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_high_sweep_runs_each_launcher_once_without_an_effect_and_writes_high_chunks()
    {
        var board = _f.LoadTinyBoard();
        var tool = PinkoBallTestManager.Instance;
        // One force per launcher: the first is already past the maximum.
        tool.startShotForce = 60;
        tool.maxShotForce = 55;
        var phases = new List<bool>();
        void OnSwept(bool low) => phases.Add(low);
        tool.PhaseSwept += OnSwept;
        try
        {
            tool.RunHighData();
            // The sweep advances with engine frames, so the loop steps until PhaseSwept fires, for
            // at most 3000 game seconds.
            for (int i = 0; i < 30000 && phases.Count == 0; i++)
            {
                _f.Host.Step(0.1);
            }
        }
        finally
        {
            tool.PhaseSwept -= OnSwept;
        }

        // One event carrying false means that the high phase ended once and no low phase was
        // reported.
        Assert.Equal([false], phases);
        Assert.True(tool.firstOver && tool.secondOver && tool.thirdOver && tool.fourthOver && tool.fifthOver);
        Assert.Equal(4, tool.shotPosId);
        Assert.Equal(PinkoBallManager.EffectType.EnterGame, board.curEffectState);
        // The message, "test finished", is logged once for each of the five launchers.
        Assert.Equal(5, _f.Log.Entries.Count(e => e.Condition == "测试结束"));
        var chunks = Directory.GetFiles(_f.Data, "*_PinkoBallEx*.txt");
        Assert.NotEmpty(chunks);
        Assert.All(chunks, c => Assert.StartsWith("High_", Path.GetFileName(c)));
        int landed = 0;
        // The pattern takes names with a single character after Ex, such as Ex3 for launcher 3.
        // Names such as ExResult1 stay out, because a landing goes into a file of each kind and
        // would be counted twice.
        foreach (var file in Directory.GetFiles(_f.Data, "High_*_PinkoBallEx?.txt"))
        {
            landed += PinkoWayFiles.FromJson(File.ReadAllText(file)).List.Count;
        }
        // 252 strengths, Left and Right, from each of five launchers; the tail of the last lands later.
        Assert.InRange(landed, 2 * 252 * 4, 2 * 252 * 5);
    }

    [Fact]
    public void A_cut_down_low_sweep_writes_its_chunks_and_a_replay_of_one_finds_no_error()
    {
        // The run takes a board path and not a loaded board, so the template text is first written
        // to disk.
        string board = Path.Combine(_f.Data, "tiny.prefab");
        File.WriteAllText(board, PinkoFixture.TinyBoard);

        var outcome = PinkoSweepRun.Run(board, new PinkoSweepRun.Settings(Low: true, HighToo: false, Launchers: 1, StartShotForce: 60, MaxShotForce: 55, Replay: "Low_1_PinkoBallExResult1.txt", GameSecondsBound: 3600));

        Assert.True(outcome.Finished);
        // The last force is one past the maximum: 60 alone, when it starts above it.
        Assert.True(File.Exists(Path.Combine(_f.Data, "Low_0_PinkoBallEx0.txt")));
        Assert.True(outcome.Chunks > 1);
        // At least one way must have been replayed, or zero errors would prove nothing.
        Assert.True(outcome.Replayed > 0);
        Assert.Equal(0, outcome.ReplayErrors);
        // The error file is written even when there are no errors, with an empty list in it.
        Assert.Equal("{\"List\":[]}", File.ReadAllText(Path.Combine(_f.Data, PinkoBallTestManager.ErrorFileName)));
        // The run was not given the fixture's host, so the fixture takes a fresh world and the
        // default physics settings afterwards.
        _f.Restart();
    }

    [Fact]
    public void Each_landing_after_the_last_strength_of_a_force_goes_out_as_a_chunk_of_its_own()
    {
        var board = _f.LoadTinyBoard();
        var tool = PinkoBallTestManager.Instance;
        tool.isLow = false;
        // Setting the count by hand puts the tool past the last strength of a force without
        // running the sweep.
        tool.shotTimes = 1008;

        Land(board, tool, 3, RewardResultType.Result4, contacts: 2);
        Land(board, tool, 3, RewardResultType.Result11, contacts: 0);

        // Each landing used up one chunk number, 0 and then 1, and left no record waiting in the
        // dictionary.
        Assert.Equal(2, tool.printId);
        Assert.Empty(tool.testDataDic);
        // The name is built from the phase, the chunk number and the result; its twin below ends
        // in the launcher number, 3, instead.
        var first = PinkoWayFiles.FromJson(File.ReadAllText(Path.Combine(_f.Data, "High_0_PinkoBallExResult4.txt"))).List;
        Assert.Equal(2, Assert.Single(first).contactTimes);
        Assert.True(File.Exists(Path.Combine(_f.Data, "High_0_PinkoBallEx3.txt")));
        Assert.True(File.Exists(Path.Combine(_f.Data, "High_1_PinkoBallExResult11.txt")));
        Assert.Equal(2, _f.Log.Entries.Count(e => e.Condition == "输出完毕"));
    }

    [Fact]
    public void A_way_file_holds_the_eight_members_in_order_and_reads_back_the_same()
    {
        // The values all differ, so two members swapped in the file or in a key would show up.
        var record = new PinkoBallTestManager.ShotTestDataS
        {
            durationTime = 6.1f, shotMachineId = 2, shotForce = 30, efForceDir = ForceDir.Left, efForceStrength = 88, contactTimes = 3, resultType = RewardResultType.Result4, dataId = 5,
        };

        string json = PinkoWayFiles.ToJson([record]);

        // Enums are written as numbers, Left as 1 and Result4 as 4, and the exact text fixes the
        // member order too.
        Assert.Equal("{\"List\":[{\"durationTime\":6.1,\"shotMachineId\":2,\"shotForce\":30,\"efForceDir\":1,\"efForceStrength\":88,\"contactTimes\":3,\"resultType\":4,\"dataId\":5}]}", json);
        Assert.Equal(record, Assert.Single(PinkoWayFiles.FromJson(json).List));
        // ToolKey joins launcher, contacts and result name, while ResultKey joins contacts and
        // result number without the launcher.
        Assert.Equal("2-3=Result4", record.ToolKey);
        Assert.Equal("3-4", record.ResultKey);
        Assert.Equal("mId: 2  shotF: 30  efDir: Left  efForce: 88  contactTimes: 3  result: Result4  duration: 6.1\n", record.GetStr());
    }

    [Theory]
    [InlineData("mismatch")]
    [InlineData("all landed")]
    [InlineData("limit")]
    public void A_replayed_way_is_settled_by_one_mismatch_by_all_its_balls_landing_or_by_the_landing_limit(string how)
    {
        var board = _f.LoadTinyBoard();
        var tool = PinkoBallTestManager.Instance;
        tool.isInDataCheck = true;
        tool.shotLimitCount = 2;
        // This way has the ToolKey "1-0=Result1" and the ResultKey "0-1", which its two balls
        // carry as their expected outcome.
        var way = new PinkoBallTestManager.ShotTestDataS { shotMachineId = 1, contactTimes = 0, resultType = RewardResultType.Result1 };
        var a = board.ShotPinkoBallWithParamAndRe(1, 5, 0, 0, way.ResultKey);
        var b = board.ShotPinkoBallWithParamAndRe(1, 5, 0, 0, way.ResultKey);
        var other = board.ShotPinkoBallWithParamAndRe(2, 5, 0, 0, "0-1");
        // The balls were fired through the board and not by the tool, so they are listed by hand
        // under the key by which TakeLanding is to find them.
        tool.curShotPinkoBallDic.Add(way.ToolKey, [a, b]);
        tool.curShotPinkoBallDic.Add("2-0=Result1", [other]);

        bool error = false;
        switch (how)
        {
            case "mismatch":
                // The ball expects Result1 and gets Result3, so this landing settles the way at
                // once although b is still out.
                error = tool.TakeLanding(a, With(a.dataS, RewardResultType.Result3));
                break;
            case "all landed":
                tool.TakeLanding(a, With(a.dataS, RewardResultType.Result1));
                // With b still in the air the way is not settled, so the tool may not fire yet.
                Assert.False(tool.canShot);
                tool.TakeLanding(b, With(b.dataS, RewardResultType.Result1));
                break;
            case "limit":
                // Landings of another way count towards the limit too.
                tool.TakeLanding(a, With(a.dataS, RewardResultType.Result1));
                // The count starts at 1 against a limit of 2, so the landing of the ball from
                // launcher 2 reaches the limit while b is still listed under the first way.
                tool.resultCount = 1;
                tool.curShotPinkoBallDic[way.ToolKey].Add(b);
                tool.TakeLanding(other, With(other.dataS, RewardResultType.Result1));
                break;
        }

        Assert.True(tool.canShot);
        Assert.Equal(how == "mismatch", error);
        Assert.Equal(how == "mismatch" ? 1 : 0, tool.errorShotDataClass.List.Count);
    }

    [Fact]
    public void Two_failures_with_the_same_launcher_contacts_and_result_are_one_error_and_the_error_file_goes_under_the_data_folder()
    {
        _f.LoadTinyBoard();
        var tool = PinkoBallTestManager.Instance;
        var failure = new PinkoBallTestManager.ShotTestDataS { shotMachineId = 1, contactTimes = 2, resultType = RewardResultType.Result5, efForceStrength = 8 };

        tool.StartNextShot(failure);
        // The strength is not part of the identity of an error: both records share launcher 1, 2
        // contacts and Result5, so the first, with strength 8, is the one kept.
        tool.StartNextShot(failure with { efForceStrength = 12 });
        tool.OutErrorFile();

        Assert.Single(tool.errorShotDataClass.List);
        var written = PinkoWayFiles.FromJson(File.ReadAllText(Path.Combine(_f.Data, "errorShotDataFile.txt"))).List;
        Assert.Equal(8, Assert.Single(written).efForceStrength);
        // Writing the file does not empty the list.
        Assert.Single(tool.errorShotDataClass.List);
        Assert.Contains(_f.Log.Entries, e => e.Condition == "测试结果输出");
    }

    [Fact]
    public void A_missing_way_file_keeps_the_list_there_was()
    {
        _f.LoadTinyBoard();
        var tool = PinkoBallTestManager.Instance;
        var kept = new PinkoBallTestManager.TestListDataClass();
        tool.testListDataClass = kept;
        tool.jsonFilePath = "none.txt";

        tool.LoadJsonFile();

        // The same instance must remain, so a failed load neither clears nor replaces the ways
        // already there.
        Assert.Same(kept, tool.testListDataClass);
    }

    static PinkoBallTestManager.ShotTestDataS With(PinkoBallTestManager.ShotTestDataS record, RewardResultType result)
    {
        record.resultType = result;
        return record;
    }

    // A tool shot's landing: only balls the tool fired are collected, so this one goes through its Shot.
    static void Land(PinkoBallManager board, PinkoBallTestManager tool, int launcher, RewardResultType result, int contacts)
    {
        // The ball is picked before the shot, because Shot returns only whether it fired and takes
        // the last ball of the pool.
        var ball = board.ballGoPool[^1].GetComponent<PinkoBallItem>()!;
        tool.shotPosId = launcher;
        Assert.True(tool.Shot());
        var record = ball.dataS;
        record.resultType = result;
        record.contactTimes = contacts;
        // The expected key is set to the record's own, so that the landing agrees with what the
        // shot promised.
        ball.shotDataStr = record.ResultKey;
        tool.TakeLanding(ball, record);
        // The landing was handed over directly, so the ball is put back by hand for the next call
        // to find.
        ball.RecycleItem();
    }
}
