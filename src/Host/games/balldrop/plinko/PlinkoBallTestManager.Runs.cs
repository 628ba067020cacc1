using System.Collections;
using System.Globalization;
using Platform.Engine;
using PlinkoBallGame;

namespace Host.Games.BallDrop;

// The tool's routines: the side sweep and the force sweep, the replay check and its variants, and
// the automatic run that chains sweeps, the replay and the exports. The flags isStopRun, firstOver
// and isInDataCheck are all they coordinate by. A routine that cannot fire (no board, a launcher
// the board lacks) ends and says so, so that nothing waits on it for ever; an empty pool only makes
// it wait for a ball to come back.
public sealed partial class PlinkoBallTestManager
{
    /// <summary>Strengths of one side sweep run 1 to 1002: it stops after the group that passes this.</summary>
    public const int SweepStrengthLimit = 1000;

    static readonly WaitForSeconds s_tenth = new(0.1);
    static readonly WaitForSeconds s_fifth = new(0.2);
    static readonly WaitForSeconds s_three = new(3);
    static readonly WaitForSeconds s_sweepTail = new(15);

    // Set when a sweep could not fire; the automatic run gives up instead of waiting on its flag.
    bool _sweepFailed;

    // ---- Starting runs -----------------------------------------------------------------------

    /// <summary>The automatic run's start: checks its setting, clears the earlier results, makes the folders and starts the run.</summary>
    public void JenKinsRunData()
    {
        EngineLog.Info("结果保存的文件夹路径:" + Folders.PersistentData);
        // Checked before anything is deleted: a bad value must leave the earlier results alone.
        string? text = Environment.GetEnvironmentVariable(StartShotForceVariable);
        if (!string.IsNullOrEmpty(text))
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int force))
            {
                EngineLog.Error("PlinkoBallTestManager: " + StartShotForceVariable + " '" + text + "' is not a whole number; the automatic run does not start.");
                EndAutoRun(PlinkoAutoRunState.BadStartShotForce);
                return;
            }
            startShotForce = force;
        }
        string folder = Path.Combine(Folders.PersistentData, PlinkoFolder);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
            Console.WriteLine("删除Plinko文件夹，清理掉之前跑的数据");
        }
        CheckFolder();
        AutoRunState = PlinkoAutoRunState.Running;
        StartRoutine(AutoRunShotData());
    }

    /// <summary>With <see cref="isSingle"/> the force sweep; else starts or stops the side sweep.</summary>
    public void PlayShotTest()
    {
        if (isSingle)
        {
            StartRoutine(ShotTestShotForce());
            return;
        }
        if (isStopRun)
        {
            ClearLauncherFlags();
            isStopRun = false;
            RunShotData();
        }
        else
        {
            isStopRun = true;
        }
    }

    /// <summary>Clears the launcher flags and starts the side sweep (which fires nothing while stopped).</summary>
    public void RunLowData()
    {
        ClearLauncherFlags();
        RunShotData();
    }

    /// <summary>The side sweep for launcher <see cref="shotPosId"/> from <see cref="startShotForce"/>.</summary>
    public void RunShotData()
    {
        shotTimes = 0;
        shotForce = startShotForce;
        StartRoutine(ShotTest());
    }

    /// <summary>Stops a running sweep or replay; else starts the replay the settings name.</summary>
    public void StartTestRun()
    {
        if (!isStopRun)
        {
            isStopRun = true;
            return;
        }
        if (isInDataCheck)
        {
            return;
        }
        if (isTestAllData)
        {
            StartRoutine(TestRunAllDFata());
            return;
        }
        LoadJsonFile();
        if (testListDataClass is not null)
        {
            StartRoutine(minTestBallID <= 0 ? TestRun() : TestRunSingle());
        }
    }

    // ---- The automatic run -------------------------------------------------------------------

    IEnumerator AutoRunShotData()
    {
        yield return s_three;
        int pass = 0;
        while (true)
        {
            PassNumber = pass + 1;
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "开始第{0}轮跑数据", pass + 1));
            for (int launcher = 1; launcher <= 3; launcher++)
            {
                if (launcher > 1)
                {
                    PrintTestDataDic(string.Format(CultureInfo.InvariantCulture, "跑完发射口{0}后", launcher - 1));
                }
                firstOver = false;
                isStopRun = false;
                shotTimes = 0;
                shotPosId = launcher;
                shotForce = startShotForce + pass;
                StartRoutine(ShotTest());
                while (!firstOver)
                {
                    if (_sweepFailed)
                    {
                        EndAutoRun(PlinkoAutoRunState.NoBoard);
                        yield break;
                    }
                    yield return null;
                }
            }
            PrintTestDataDic("跑完发射口3后");
            pass++;
            if (IsComplete())
            {
                break;
            }
            if (pass >= maxPasses)
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "PlinkoBallTestManager: after {0} passes some result still has fewer than {1} landings; the automatic run gives up.", pass, CompleteCount));
                EndAutoRun(PlinkoAutoRunState.PassLimit);
                yield break;
            }
        }

        EngineLog.Info("数据跑完了，开始检查数据，重新跑一遍");
        ResetBoarderPhy();
        shotLimitCount = 1;
        testListDataClass = new TestListDataClass();
        errorShotDataClass = new TestListDataClass();
        foreach (var (key, list) in testDataDic)
        {
            if (key > ResultKeyBase)
            {
                testListDataClass.List.AddRange(list);
            }
        }
        StartRoutine(TestRun());
        while (!isStopRun)
        {
            yield return null;
        }

        EngineLog.Info("数据自动筛选出来的错误路径：" + ShotWayFiles.ToJsonArray(errorShotDataClass.List));
        ExportAutoText();
        OutErrorFile();
        ExportServerText();
        yield return s_three;
        EngineLog.Info("JenKinsRunData OnFinish");
        EndAutoRun(MissingResults().Count == 0 ? PlinkoAutoRunState.Finished : PlinkoAutoRunState.MissingWays);
    }

    /// <summary>The results with no way left in their list (after the exports' filters).</summary>
    public List<int> MissingResults()
    {
        var missing = new List<int>();
        for (int r = 1; r <= ResultCount; r++)
        {
            if (!testDataDic.TryGetValue(r + ResultKeyBase, out var list) || list.Count == 0)
            {
                missing.Add(r);
            }
        }
        return missing;
    }

    // ---- Sweeps ------------------------------------------------------------------------------

    /// <summary>The side sweep: strengths 1 to 1002 in groups of three, each Left then Right, <see cref="waitTime"/> apart.</summary>
    IEnumerator ShotTest()
    {
        _sweepFailed = false;
        while (true)
        {
            if (isStopRun)
            {
                shotForce = startShotForce;
                shotTimes = 0;
                yield break;
            }
            for (int i = 0; i < 3; i++)
            {
                shotTimes++;
                foreach (var step in SweepShot(ForceDir.Left, shotTimes))
                {
                    yield return step;
                }
                if (_sweepFailed)
                {
                    yield break;
                }
                yield return new WaitForSeconds(waitTime);
                foreach (var step in SweepShot(ForceDir.Right, shotTimes))
                {
                    yield return step;
                }
                if (_sweepFailed)
                {
                    yield break;
                }
                yield return new WaitForSeconds(waitTime);
            }
            yield return new WaitForSeconds(waitTime);
            if (shotTimes > SweepStrengthLimit)
            {
                shotTimes = 0;
                // The last balls land meanwhile.
                yield return s_sweepTail;
                isStopRun = true;
                if (!isAutoRunData)
                {
                    ExportText();
                }
                firstOver = true;
            }
        }
    }

    /// <summary>The force sweep: forces <see cref="startShotForce"/> to one past <see cref="maxShotForce"/>, <see cref="waitTime"/> apart.</summary>
    IEnumerator ShotTestShotForce()
    {
        shotForce = startShotForce;
        _sweepFailed = false;
        while (true)
        {
            foreach (var step in SweepShot(efDir, efForce))
            {
                yield return step;
            }
            if (_sweepFailed)
            {
                yield break;
            }
            yield return new WaitForSeconds(waitTime);
            if (shotForce > maxShotForce)
            {
                yield break;
            }
            shotForce++;
        }
    }

    // One sweep shot with the given side force, after waiting for a free ball.
    IEnumerable<object?> SweepShot(ForceDir dir, int strength)
    {
        while (Board is { HasFreeBall: false })
        {
            yield return null;
        }
        efDir = dir;
        efForce = strength;
        if (!Shot())
        {
            _sweepFailed = true;
        }
    }

    /// <summary>
    /// Fires one tool shot from launcher <see cref="shotPosId"/> with the current force and side
    /// force, and gives it the next serial. False, and nothing fired, when there is no board, no such
    /// launcher or no free ball.
    /// </summary>
    public bool Shot()
    {
        var board = Board;
        if (board is null)
        {
            EngineLog.Error("PlinkoBallTestManager: there is no board to fire on.");
            return false;
        }
        if ((uint)shotPosId >= (uint)board.LauncherCount)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "PlinkoBallTestManager: the board has no launcher {0}.", shotPosId));
            return false;
        }
        if (!board.HasFreeBall)
        {
            EngineLog.Warning("PlinkoBallTestManager: every ball is in flight; no shot.");
            return false;
        }
        if (clearSlider)
        {
            board.ClearRecharge();
        }
        var ball = board.ShotFromLauncher(shotPosId, shotForce, (int)efDir, efForce);
        ball.dataS.shotMachineId = shotPosId;
        ball.dataS.efForceDir = efDir;
        ball.dataS.efForceStrength = efForce;
        ball.dataS.shotForce = shotForce;
        ballNum++;
        ball.dataS.ballID = ballNum;
        _sweepBalls.Add(ball);
        return true;
    }

    // ---- Replays -----------------------------------------------------------------------------

    /// <summary>
    /// Fires every way of <see cref="testListDataClass"/> <see cref="shotLimitCount"/> times at a
    /// fixed pace, then waits until every replayed ball has landed or gone back: a flight can last
    /// up to the 20 s recycle time, and a way whose ball is still in the air is not yet verified.
    /// </summary>
    IEnumerator TestRun()
    {
        isStopRun = false;
        isInDataCheck = true;
        canShot = false;
        BeginReplay();
        int index = 0;
        while (true)
        {
            var list = testListDataClass?.List;
            if (list is null || index >= list.Count || isStopRun)
            {
                foreach (var step in EndReplay())
                {
                    yield return step;
                }
                yield break;
            }
            var record = list[index];
            int count = 0;
            int stamp = index + 1;
            yield return s_tenth;
            while (true)
            {
                foreach (var step in ReplayShot(record, stamp, enter: true))
                {
                    yield return step;
                }
                if (_sweepFailed)
                {
                    isStopRun = true;
                    break;
                }
                count++;
                if (count < shotLimitCount)
                {
                    yield return s_tenth;
                    continue;
                }
                resultCount = 0;
                canShot = false;
                yield return s_fifth;
                index++;
                break;
            }
        }
    }

    /// <summary>Replays the ways whose ball ids run from <see cref="minTestBallID"/> to <see cref="maxTestBallID"/>.</summary>
    IEnumerator TestRunSingle()
    {
        isInDataCheck = true;
        isStopRun = false;
        BeginReplay();
        int last = Math.Max(minTestBallID, maxTestBallID);
        var list = testListDataClass?.List ?? new List<ShotTestDataS>();
        for (int id = minTestBallID; id <= last && !isStopRun; id++)
        {
            for (int i = 0; i < list.Count && !isStopRun; i++)
            {
                if (list[i].ballID != id)
                {
                    continue;
                }
                for (int count = 0; count < shotLimitCount && !isStopRun; count++)
                {
                    foreach (var step in ReplayShot(list[i], id, enter: false))
                    {
                        yield return step;
                    }
                    if (_sweepFailed)
                    {
                        isStopRun = true;
                        break;
                    }
                    yield return count + 1 < shotLimitCount ? s_tenth : s_fifth;
                }
            }
        }
        foreach (var step in EndReplay())
        {
            yield return step;
        }
    }

    /// <summary>Replays every way file of launchers 1 to 3, result by result.</summary>
    IEnumerator TestRunAllDFata()
    {
        for (int launcher = 1; launcher <= 3; launcher++)
        {
            for (int result = 1; result <= ResultCount; result++)
            {
                resultTestShotId = launcher;
                resultTestID = result;
                LoadJsonFile();
                if (testListDataClass is null)
                {
                    continue;
                }
                StartRoutine(TestRun());
                while (!isStopRun)
                {
                    yield return null;
                }
            }
        }
    }

    void BeginReplay()
    {
        _sweepFailed = false;
        _replayBalls.Clear();
        ReplayFired = 0;
        ReplayVerified = 0;
        ReplayLost = 0;
        ReplayErrors = 0;
    }

    IEnumerable<object?> EndReplay()
    {
        while (_replayBalls.Count > 0)
        {
            yield return null;
        }
        isInDataCheck = false;
        isStopRun = true;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Plinko replay check: {0} fired, {1} verified, {2} errors ({3} never landed).", ReplayFired, ReplayVerified, ReplayErrors, ReplayLost));
    }

    // One replay shot of a way: the ball carries the way's result key, its serial and the stamp.
    IEnumerable<object?> ReplayShot(ShotTestDataS record, int dataId, bool enter)
    {
        while (Board is { HasFreeBall: false })
        {
            yield return null;
        }
        var board = Board;
        if (board is null || (uint)record.shotMachineId >= (uint)board.LauncherCount)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "PlinkoBallTestManager: no board or no launcher {0} to replay on.", record.shotMachineId));
            _sweepFailed = true;
            yield break;
        }
        var ball = board.ShotFromIndex(record.shotMachineId, record.shotForce, (int)record.efForceDir, record.efForceStrength, record.ResultKey);
        ball.dataS.dataId = dataId;
        ball.dataS.ballID = record.ballID;
        _replayBalls.Add(ball);
        ReplayFired++;
        if (!enter)
        {
            yield break;
        }
        string key = record.ToolKey;
        if (!curShotPlinkoBallDic.TryGetValue(key, out var balls))
        {
            balls = new List<PlinkoBallItem>();
            curShotPlinkoBallDic.Add(key, balls);
            curShowDataKeyQueue.Enqueue(key);
        }
        balls.Add(ball);
    }

    void ClearLauncherFlags()
    {
        firstOver = false;
        secondOver = false;
        thirdOver = false;
        fourthOver = false;
        fifthOver = false;
    }
}
