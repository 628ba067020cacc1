using System.Text;
using System.Text.Json;
using DevServer.Core;
using Norvale.TCP;
using TcpClient = Norvale.TCP.TcpClient;

namespace Integration.Tests.Net;

/// <summary>The game server's crash-line rounds for the sample: asked by number over the client's own frame.</summary>
public sealed class CrashRoundRequestTests : LoopbackGameTest
{
    [Fact]
    public void A_round_request_is_answered_with_that_rounds_curve_and_a_request_that_names_no_round_with_an_error()
    {
        Connect();
        TcpClient.sendPbf(CrashRound.CommandId, Encoding.UTF8.GetBytes("12"));
        TcpClient.sendPbf(CrashRound.CommandId, Encoding.UTF8.GetBytes("twelve"));
        TcpClient.sendPbf(CrashRound.CommandId, Encoding.UTF8.GetBytes("0"));

        Assert.True(WaitForPackets(3));

        Assert.Equal((CrashRound.CommandId, (short)0), (Received[0].CommandID, Received[0].ErrorCode));
        Assert.Equal(CrashRound.BodyOf(12), Received[0].Body);
        Assert.All(Received.Skip(1), p => Assert.Equal((CrashRound.BadRequestCode, 0), (p.ErrorCode, p.Body?.Length ?? 0)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(50)]
    public void A_round_climbs_as_e_to_the_fifth_of_its_seconds_from_one_and_ends_on_its_crash_point(long round)
    {
        using var doc = JsonDocument.Parse(CrashRound.BodyOf(round));
        var root = doc.RootElement;
        double crash = root.GetProperty("crash").GetDouble();
        var points = root.GetProperty("points").EnumerateArray().Select(p => (T: p[0].GetDouble(), M: p[1].GetDouble())).ToArray();

        Assert.Equal(round, root.GetProperty("round").GetInt64());
        Assert.InRange(crash, 1.0, CrashRound.MaxCrash);
        Assert.Equal((0.0, 1.0), points[0]);
        Assert.Equal(crash, points[^1].M);
        for (int i = 1; i < points.Length - 1; i++)
        {
            Assert.Equal(Math.Exp(0.2 * points[i].T), points[i].M, 3);
            Assert.True(points[i].M < crash && points[i].T > points[i - 1].T);
        }
        Assert.Equal(CrashRound.BodyOf(round), CrashRound.BodyOf(round));
    }

    [Fact]
    public void About_half_the_rounds_crash_below_two()
    {
        int low = Enumerable.Range(1, 400).Count(round => CrashRound.CrashOf(round) < 2);

        Assert.InRange(low, 160, 240);
    }
}
