using Game.SaBong;
using Platform.Scripting;

namespace Host.Tests.Games.Cockfight;

/// <summary>What the scripts reach of the director through the real VM and the generated bindings, and the fight table they pass.</summary>
public sealed class FightScriptTests : IDisposable
{
    readonly FightFixture _f = new();
    readonly LuaState _lua;

    public FightScriptTests()
    {
        _ = typeof(SaBongControl);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
    }

    public void Dispose()
    {
        _lua.Dispose();
        _f.Dispose();
    }

    LuaTable Table(string lua) => (LuaTable)_lua.DoString("return " + lua)[0]!;

    [Fact]
    public void The_director_offers_the_scripts_its_members_and_keeps_its_workings_to_itself()
    {
        _f.SetUp();
        string[] visible =
        [
            "IsPlay", "ResetGame", "LoadCock", "InitCockData", "PlayBattleEnterAnim", "InitAttackList", "StartBattle", "GameOver",
            "Show", "Exit", "CameraUpdate", "NextAttackRound", "CleanUp", "PlaySound", "OnBattbleEnd", "cocks", "CameraRoot",
            "mainCamera", "renderCamera", "UiView", "playTime", "BattleResult", "EndTime", "effectLights", "attackRounds", "isMute",
        ];
        string[] hidden = ["isPlay", "randomf", "nowMute", "isShow", "_audioSources", "_isMoveCamara", "Stream", "NowMute", "IsShown", "AudioSources"];

        var missing = visible.Where(m => _lua.DoString($"return Game.SaBong.SaBongControl.Instance.{m} ~= nil")[0] is not true).ToList();
        var exposed = hidden.Where(m => _lua.DoString($"return Game.SaBong.SaBongControl.Instance.{m} ~= nil")[0] is true).ToList();

        Assert.Empty(missing);
        Assert.Empty(exposed);
    }

    [Fact]
    public void A_script_drives_a_fight_to_its_end_handler_which_it_built_with_its_own_table()
    {
        _f.Scene();
        _lua.DoString("""
            local Director = Game.SaBong.SaBongControl
            local d = Director.Instance
            watcher = { ends = 0 }
            function watcher.OnEnd(self) self.ends = self.ends + 1 end
            d.OnBattbleEnd = Director.OnBattbleEndDelegate(watcher.OnEnd, watcher)
            d:ResetGame(1, 2, 99)
            d:InitCockData(0, 500, 1, 2, 1)
            d:InitCockData(1, 500, 1, 2, 1)
            length = d:InitAttackList({ win = 1, battleTime = 30, battleResult = {
              { attackId = 1, attackPlace = 2, damage = 200 }, { attackId = 2, attackPlace = 0, damage = 150 } } })
            d:StartBattle()
            d:Show(true)
            d:GameOver()
            """);

        Assert.Equal(1.0, _lua.DoString("return watcher.ends")[0]);
        Assert.Equal(_f.Director.attackRounds[^1].time, (float)(double)_lua.DoString("return length")[0]!, 0.0001f);
        Assert.Equal(false, _lua.DoString("return Game.SaBong.SaBongControl.Instance.IsPlay")[0]);
    }

    [Fact]
    public void A_destroyed_director_reads_as_nil()
    {
        var director = _f.SetUp();
        director.OnBattbleEnd = null;
        director.StartBattle();

        director.GameOver();
        _f.Frame();

        Assert.Equal(true, _lua.DoString("return Game.SaBong.SaBongControl.Instance == nil")[0]);
    }

    [Fact]
    public void The_table_is_read_in_order_with_numbers_truncated_and_win_three_point_nine_counts_as_a_time_out()
    {
        var director = _f.SetUp();
        using var table = Table("{ win = 3.9, battleTime = 12.5, battleResult = { { attackId = 2.7, attackPlace = -1.5, damage = 99.99 }, { attackId = 1, attackPlace = 3, damage = 10 } } }");

        director.InitAttackList(table);

        Assert.Equal((3, 12.5f), (director.BattleResult, director.EndTime));
        var strikes = director.attackRounds.SelectMany(r => r.AttackDatas).ToArray();
        Assert.Equal(new SaBongControl.AttackData[] { new(2, -1, 99), new(1, 3, 10) }, strikes);
        // Scheduled as a time-out, from the director's stream past its six set-up draws.
        var stream = new Randomf(FightFixture.DefaultSeed);
        for (int i = 0; i < 6; i++)
        {
            stream.Range(0, 1);
        }
        var expected = new List<SaBongControl.AttackRound>();
        AttackSchedule.Build(strikes, 12.5f, true, 0.3f, 0.4f, 1, 3, stream, expected);
        Assert.Equal(expected.Select(r => r.time), director.attackRounds.Select(r => r.time));
    }

    [Theory]
    [InlineData("{ battleTime = 10, battleResult = { { attackId = 1, attackPlace = 0, damage = 1 } } }", "win", 0, 0f)]
    [InlineData("{ win = 2, battleResult = { { attackId = 1, attackPlace = 0, damage = 1 } } }", "battleTime", 2, 0f)]
    [InlineData("{ win = 2, battleTime = 9 }", "battleResult", 2, 9f)]
    [InlineData("{ win = 2, battleTime = 9, battleResult = { { attackId = 1, damage = 1 } } }", "attackPlace", 2, 9f)]
    [InlineData("{ win = 2, battleTime = 9, battleResult = { 5 } }", "Strike 1", 2, 9f)]
    [InlineData("{ win = 2, battleTime = 9, battleResult = {} }", "holds no strike", 2, 9f)]
    public void A_missing_value_fails_the_call_keeping_what_was_read_and_leaving_the_rounds(string lua, string named, int win, float time)
    {
        var director = _f.SetUp();
        director.attackRounds.Add(new SaBongControl.AttackRound(4f, [new(1, 0, 1)]));
        using var table = Table(lua);

        var e = Assert.Throws<ArgumentException>(() => director.InitAttackList(table));

        Assert.Contains(named, e.Message);
        Assert.Equal((win, time), (director.BattleResult, director.EndTime));
        Assert.Equal(4f, Assert.Single(director.attackRounds).time);
    }
}
