/*
 * Runs the sample's Lua fight script against the real director. The constructor opens a Lua state
 * with the engine's classes and cjson and lets require read from the sample's script folder. The
 * test builds the scene first, then feeds the script a server answer and checks what reached the
 * director, and finally leaves the fight.
 */
using Game.SaBong;
using Platform.Engine;
using Platform.Scripting;

namespace Host.Tests.Games.Cockfight;

/// <summary>The sample's Cockfight.lua on the real VM: a fight answer from the game server sets the director up and shows the fight.</summary>
public sealed class SampleFightScriptTests : IDisposable
{
    // The game server's answer, in the shape tools/DevServer sends.
    const string Answer = """
        {"seed":4242,"cock1":1,"cock2":2,"hp1":1000,"hp2":900,"battle":{"win":1,"battleTime":20.5,"battleResult":[
          {"attackId":1,"attackPlace":0,"damage":300},{"attackId":2,"attackPlace":1,"damage":120},{"attackId":1,"attackPlace":3,"damage":700}]}}
        """;

    readonly FightFixture _f = new();
    readonly LuaState _lua;

    public SampleFightScriptTests()
    {
        _ = typeof(SaBongControl);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
        _lua.OpenNativeLibrary("cjson");
        // With the pattern "?.lua", require('Cockfight') asks the loader for Cockfight.lua, which
        // it looks for under this folder.
        var loader = new ScriptFolderLoader(_lua, Path.Combine(SampleFightContent.SampleFolder, "Assets", "Scripts_lua"));
        _lua.AddSearchPattern("?.lua");
        _lua.FileLoader = loader.Load;
    }

    public void Dispose()
    {
        _lua.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void The_game_servers_answer_starts_the_fight_it_describes_and_leave_ends_it()
    {
        _f.Scene();
        _lua.DoString("fight = require('Cockfight')");

        // The [==[ ... ]==] long bracket passes the JSON to Lua as it stands, so its quotes and
        // line breaks need no escaping.
        var handled = _lua.DoString("return fight.OnSocket(2001, 0, [==[" + Answer + "]==])");
        _f.Frame();

        var director = _f.Director;
        Assert.Equal(true, handled[0]);
        Assert.True(director.IsPlay);
        Assert.True(director.IsShown);
        Assert.Equal((1, 20.5f), (director.BattleResult, director.EndTime));
        Assert.Equal(900, director.cocks[1]!.maxHp);
        // The attacks may be spread over several rounds, so the sum checks that all three entries
        // of the answer arrived, however they were grouped.
        Assert.Equal(3, director.attackRounds.Sum(r => r.AttackDatas.Count));
        // A message number the script does not handle must answer false, which tells the caller
        // that it was not taken.
        Assert.Equal(false, _lua.DoString("return fight.OnSocket(7, 0, 'echo')")[0]);

        _lua.DoString("fight.Leave()");

        Assert.False(director.IsPlay);
        Assert.False(director.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_f.Log.Contains(LogType.Log, "Sample cockfight over (1 so far)"), string.Join("\n", _f.Log.Entries));
    }
}
