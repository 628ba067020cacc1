using System.Text;
using System.Text.Json;
using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The game server's fight for the sample: asked over the client's own frame, decided from a seed.</summary>
public sealed class FightRequestTests : LoopbackGameTest
{
    [Fact]
    public void A_fight_request_naming_a_seed_is_answered_with_that_seeds_fight()
    {
        Connect();
        TcpClient.sendPbf(FightTables.Command, Encoding.UTF8.GetBytes("4242"));

        Assert.True(WaitForPackets(1));

        var answer = Received[0];
        Assert.Equal((FightTables.Command, (short)0), (answer.CommandID, answer.ErrorCode));
        Assert.Equal(FightTables.Make(4242), answer.Body);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_fight_ends_by_knock_out_when_a_fighters_damage_reaches_its_hit_points_else_by_time_out(int seed)
    {
        using var doc = JsonDocument.Parse(FightTables.Make(seed));
        var root = doc.RootElement;
        var battle = root.GetProperty("battle");
        var strikes = battle.GetProperty("battleResult").EnumerateArray().ToArray();
        int win = battle.GetProperty("win").GetInt32();
        // Damage dealt to cock 1 (index 0) and to cock 2 (index 1).
        int[] damageTo = [0, 0];
        foreach (var strike in strikes)
        {
            int striker = strike.GetProperty("attackId").GetInt32();
            damageTo[striker == 1 ? 1 : 0] += strike.GetProperty("damage").GetInt32();
        }

        Assert.Equal(seed, root.GetProperty("seed").GetInt32());
        Assert.NotEmpty(strikes);
        Assert.True(battle.GetProperty("battleTime").GetDouble() > 0);
        if (win == FightTables.TimeOut)
        {
            Assert.All(damageTo, t => Assert.True(t < root.GetProperty("hp1").GetInt32()));
        }
        else
        {
            // The last strike is the winner's, and it is the one that ends the loser.
            Assert.Equal(win, strikes[^1].GetProperty("attackId").GetInt32());
            Assert.True(damageTo[2 - win] >= 1000);
        }
        Assert.Equal(FightTables.Make(seed), FightTables.Make(seed));
    }

    [Fact]
    public void Some_fights_run_out_of_time_and_the_rest_end_by_knock_out()
    {
        var wins = Enumerable.Range(1, 40).Select(seed =>
        {
            using var doc = JsonDocument.Parse(FightTables.Make(seed));
            return doc.RootElement.GetProperty("battle").GetProperty("win").GetInt32();
        }).ToHashSet();

        Assert.Equal(new HashSet<int> { 1, 2, FightTables.TimeOut }, wins);
    }
}
