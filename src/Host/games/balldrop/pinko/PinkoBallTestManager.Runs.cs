using System.Collections;
using System.Globalization;
using Platform.Engine;
using PinkoBallGame;

namespace Host.Games.BallDrop;

// The tool's routines: the phase sweep over the launchers, the side sweep of one launcher, and
// the replay check. The launcher flags, isLow and isInDataCheck are all they coordinate by. A
// shot waits for a free ball (40 balls at five shots a second run out); a sweep that cannot fire
// at all (no board, a launcher the board lacks) raises its flag and says so, so nothing waits on
// it for ever.
public sealed partial class PinkoBallTestManager
{
    static readonly WaitForSeconds s_fifth = new(0.2);
    static readonly WaitForSeconds s_groupPause = new(1.5);
    static readonly WaitForSeconds s_two = new(2);
    static readonly WaitForSeconds s_three = new(3);
    static readonly WaitForSeconds s_ten = new(10);

    public void PlayShotTest() => RunLowData();

    /// <summary>The Low phase, chaining into the High phase.</summary>
    public void RunLowData()
    {
        isLow = true;
        ClearLauncherFlags();
        StartRoutine(RunShotData());
    }

    /// <summary>The High phase alone.</summary>
    public void RunHighData()
    {
        isLow = false;
        ClearLauncherFlags();
        StartRoutine(RunShotData());
    }

    /// <summary>Loads the way file and, when one was loaded, replays it.</summary>
    public void StartTestRun()
    {
        LoadJsonFile();
        if (testListDataClass is not null)
        {
            StartRoutine(TestRun());
        }
    }

    IEnumerator RunShotData()
    {
        int launchers = Math.Clamp(sweepLauncherCount, 0, 5);
        for (int k = 0; k < launchers; k++)
        {
            shotTimes = 0;
            shotPosId = k;
            shotForce = startShotForce;
            StartRoutine(ShotTest());
            while (!LauncherOver(k))
            {
                yield return null;
            }
        }
        bool wasLow = isLow;
        PhaseSwept?.Invoke(wasLow);
        if (!wasLow)
        {
            yield break;
        }
        yield return s_ten;
        Board?.PlayPinkoBallEffect(PinkoBallManager.EffectType.EnterSpecialState);
        yield return s_two;
        isLow = false;
        ClearLauncherFlags();
        StartRoutine(RunShotData());
    }

    /// <summary>Strengths 4 to 1008 in groups of three, Left then Right, 0.2 s apart, for each force to one past the maximum.</summary>
    IEnumerator ShotTest()
    {
        while (true)
        {
            for (int i = 0; i < 3; i++)
            {
                shotTimes += 4;
                foreach (var step in SweepShot(ForceDir.Left, shotTimes))
                {
                    yield return step;
                }
                yield return s_fifth;
                foreach (var step in SweepShot(ForceDir.Right, shotTimes))
                {
                    yield return step;
                }
                yield return s_fifth;
            }
            yield return s_groupPause;
            if (shotTimes > SweepStrengthLimit)
            {
                if (shotForce > maxShotForce)
                {
                    EngineLog.Error("测试结束");
                    UpdateRunDataState();
                    yield break;
                }
                shotForce += 5;
                shotTimes = 0;
            }
        }
    }

    // One sweep shot, after waiting for a free ball. A shot that cannot be fired is logged by Shot.
    IEnumerable<object?> SweepShot(ForceDir dir, int strength)
    {
        while (Board is { HasFreeBall: false })
        {
            yield return null;
        }
        efDir = dir;
        efForce = strength;
        Shot();
    }

    /// <summary>
    /// Fires one tool shot from launcher <see cref="shotPosId"/> with the current force and side
    /// force. False, and nothing fired, when there is no board, no such launcher or no free ball.
    /// </summary>
    public bool Shot()
    {
        var board = Board;
        if (board is null)
        {
            EngineLog.Error("PinkoBallTestManager: there is no board to fire on.");
            return false;
        }
        if ((uint)shotPosId >= (uint)board.shotPosList.Count)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "PinkoBallTestManager: the board has no launcher {0}.", shotPosId));
            return false;
        }
        if (!board.HasFreeBall)
        {
            EngineLog.Warning("PinkoBallTestManager: every ball is in flight; no shot.");
            return false;
        }
        if (clearSlider)
        {
            board.ClearRecharge();
        }
        var ball = board.ShotPinkoBallWithParamAndRe(board.shotPosList[shotPosId], shotForce, (int)efDir, efForce);
        ball.dataS.shotMachineId = shotPosId;
        ball.dataS.efForceDir = efDir;
        ball.dataS.efForceStrength = efForce;
        ball.dataS.shotForce = shotForce;
        _toolBalls.Add(ball);
        return true;
    }

    /// <summary>
    /// Replays every way of <see cref="testListDataClass"/>: up to <see cref="shotLimitCount"/>
    /// balls 0.2 s apart until the way is settled (one ball off its key, every ball as expected, or
    /// that many landings), then the next way after 3 s.
    /// </summary>
    IEnumerator TestRun()
    {
        isInDataCheck = true;
        canShot = false;
        int index = 0;
        while (true)
        {
            var list = testListDataClass?.List;
            if (list is null || index >= list.Count)
            {
                isInDataCheck = false;
                OutErrorFile();
                ReplayEnded?.Invoke();
                yield break;
            }
            var record = list[index];
            int stamp = index + 1;
            int count = 0;
            yield return s_fifth;
            while (true)
            {
                foreach (var step in ReplayShot(record, stamp))
                {
                    yield return step;
                }
                if (canShot)
                {
                    break;
                }
                count++;
                if (count >= shotLimitCount)
                {
                    break;
                }
                yield return s_fifth;
            }
            while (!canShot)
            {
                yield return null;
            }
            ClearCurPinkoBallList();
            resultCount = 0;
            canShot = false;
            yield return s_three;
            index++;
        }
    }

    // One replay shot of a way: the ball carries the way's result key and the stamp.
    IEnumerable<object?> ReplayShot(ShotTestDataS record, int stamp)
    {
        while (Board is { HasFreeBall: false })
        {
            yield return null;
        }
        var board = Board;
        if (board is null || (uint)record.shotMachineId >= (uint)board.shotPosList.Count)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "PinkoBallTestManager: no board or no launcher {0} to replay on; the way counts as settled.", record.shotMachineId));
            canShot = true;
            yield break;
        }
        var ball = board.ShotPinkoBallWithParamAndRe(record.shotMachineId, record.shotForce, (int)record.efForceDir, record.efForceStrength, record.ResultKey);
        ball.dataS.dataId = stamp;
        _toolBalls.Add(ball);
        string key = record.ToolKey;
        if (!curShotPinkoBallDic.TryGetValue(key, out var balls))
        {
            balls = new List<PinkoBallItem>();
            curShotPinkoBallDic.Add(key, balls);
            curShowDataKeyQueue.Enqueue(key);
        }
        balls.Add(ball);
    }
}
