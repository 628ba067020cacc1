/*
 * Pins down the exact bytes of the shot-way files: compact JSON, brace tables behind a byte order
 * mark, and the merged sum.txt. Way makes landings by hand; tests feed them to the tool with
 * AddTestData, call its exports and read the files back from the fixture's data folder, or call
 * ShotWayFiles directly. In the automatic export the order counts: launcher files are written
 * first, then joined in the Sum folder.
 */
using System.Text;
using Host.Games.BallDrop;
using PlinkoBallGame;

namespace Host.Tests.Games.BallDrop.Plinko;

/// <summary>The tool's files, byte for byte, written through its own exports into a temporary data folder.</summary>
public sealed class ShotWayFilesTests : IDisposable
{
    /// <summary>
    /// Compared as bytes because reading a file as text drops the mark, and its absence would go
    /// unnoticed.
    /// </summary>
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    readonly PlinkoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_way_file_is_compact_json_in_member_order_without_a_byte_order_mark()
    {
        var tool = PlinkoBallTestManager.Instance;
        tool.shotPosId = 2;
        tool.ballNum = 4711;
        tool.AddTestData(Way(57, 4.25f, result: 9, contacts: 2, launcher: 2));

        tool.ExportText();

        Assert.Equal(
            "{\"List\":[{\"ballID\":57,\"durationTime\":4.25,\"shotMachineId\":2,\"shotForce\":6,\"efForceDir\":1,\"efForceStrength\":570,\"contactTimes\":2,\"resultType\":9,\"dataId\":0}]}",
            Encoding.UTF8.GetString(File.ReadAllBytes(Data("Plinko/test2/0_PlinkoBallExResult9.txt"))));
        // The same JSON is also written at the top of the data folder, with the launcher number 2
        // in the name.
        Assert.Equal(File.ReadAllBytes(Data("Plinko/test2/0_PlinkoBallExResult9.txt")), File.ReadAllBytes(Data("0_PlinkoBallEx2.txt")));
        // A table row is launcher, force, side, strength and whole seconds, so 4.25 s becomes 4.
        // The ball ID and the contacts are left out.
        Assert.Equal([.. Bom, .. "{{2,6,1,570,4}}"u8], File.ReadAllBytes(Data("Plinko/test2/Server_0_PlinkoBallExResult9.txt")));
        Assert.Equal("4711"u8.ToArray(), File.ReadAllBytes(Data("PlinkoBallID.txt")));
    }

    [Fact]
    public void A_sweep_from_launcher_0_makes_its_folder()
    {
        var tool = PlinkoBallTestManager.Instance;
        tool.AddTestData(Way(1, 2f, result: 4, contacts: 0, launcher: 0));

        tool.ExportText();

        Assert.True(File.Exists(Data("Plinko/test0/Server_0_PlinkoBallExResult4.txt")));
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2 and 14.5 gives 14, but 3.5 gives 4. Rounding
    /// halves up would fail the first and third rows.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(14.5f, 14)]
    [InlineData(4.49f, 4)]
    public void A_way_table_rounds_the_flight_time_half_to_even(float seconds, int rounded)
    {
        Assert.Equal("{{1,6,1,10," + rounded + "}}", ShotWayFiles.WayTable([Way(1, seconds, 9, 0)]));
        Assert.Equal("{}", ShotWayFiles.WayTable([]));
    }

    [Fact]
    public void The_automatic_export_filters_durations_drops_errors_by_ball_and_merges_launchers_into_the_scripts_table()
    {
        var tool = PlinkoBallTestManager.Instance;
        // Durations from 1 to 15 s are kept, both ends included: balls 2 and 3 stay, while 1 at
        // 0.99 and 4 at 15.01 go. Ball 5 is dropped from results 9 and 3 by its error below, which
        // leaves ball 6 alone in result 3.
        foreach (var way in new[]
        {
            Way(1, 0.99f, 9, 0), Way(2, 1.0f, 9, 0), Way(3, 15.0f, 9, 1), Way(4, 15.01f, 9, 0), Way(5, 2.5f, 9, 0),
            Way(5, 3.5f, 3, 0), Way(6, 3.5f, 3, 0),
        })
        {
            tool.AddTestData(way);
        }
        // A filter catch removes nothing; a hole's error removes that ball's last way from every result.
        tool.errorShotDataClass.List.Add(Way(2, 3f, 0, 0));
        tool.errorShotDataClass.List.Add(Way(5, 3f, 9, 0));
        // Needed before the two writes below, because WriteAllText does not create a missing
        // folder.
        tool.CheckFolder();
        // Plays the part of launcher 2's sweep, so that the merge has a second launcher to join.
        File.WriteAllText(Data("Plinko/test2/Server_0_PlinkoBallExResult9.txt"), "{{2,7,2,5,3}}", ShotWayFiles.WithBom);
        File.WriteAllText(Data("Plinko/test2/Server_0_PlinkoBallExResult3.txt"), "{}", ShotWayFiles.WithBom);

        // Must run while the error list is still filled, since it drops ball 5 by that list; at
        // the end of the three calls the list is empty.
        tool.ExportAutoText();
        tool.OutErrorFile();
        tool.ExportServerText();

        Assert.Equal([.. Bom, .. "{{1,6,1,20,1},{1,6,1,30,15}}"u8], File.ReadAllBytes(Data("Plinko/test1/Server_0_PlinkoBallExResult9.txt")));
        Assert.Equal([.. Bom, .. "{{1,6,1,60,4}}"u8], File.ReadAllBytes(Data("Plinko/test1/Server_0_PlinkoBallExResult3.txt")));
        Assert.Equal([.. Bom, .. "{{1,6,1,20,1},{1,6,1,30,15},{2,7,2,5,3}}"u8], File.ReadAllBytes(Data("Plinko/Sum/9.txt")));
        // Launcher 2's empty table stays in the merge as an entry {}, while a result without ways,
        // such as 17 below, is a bare {}.
        Assert.Equal([.. Bom, .. "{{1,6,1,60,4},{}}"u8], File.ReadAllBytes(Data("Plinko/Sum/3.txt")));
        Assert.Equal([.. Bom, .. "{}"u8], File.ReadAllBytes(Data("Plinko/Sum/17.txt")));

        var expected = new StringBuilder();
        for (int r = 1; r <= 17; r++)
        {
            string table = r switch
            {
                3 => "{{1,6,1,60,4},{}}",
                9 => "{{1,6,1,20,1},{1,6,1,30,15},{2,7,2,5,3}}",
                _ => "{}",
            };
            // Lines end in a plain \n on every platform, the last one included, so the expected
            // text does not use AppendLine.
            expected.Append("local_dataconfig_plinko_way[").Append(r).Append("] = { id = ").Append(r).Append(", way_table = ").Append(table).Append("}\n");
        }
        var sum = File.ReadAllBytes(Data("Plinko/Sum/sum.txt"));
        Assert.Equal([.. Bom, .. Encoding.UTF8.GetBytes(expected.ToString())], sum);
        Assert.Equal(17, Encoding.UTF8.GetString(sum).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(
            "{\"List\":[{\"ballID\":2,\"durationTime\":3,\"shotMachineId\":1,\"shotForce\":6,\"efForceDir\":1,\"efForceStrength\":20,\"contactTimes\":0,\"resultType\":0,\"dataId\":0},{\"ballID\":5,\"durationTime\":3,\"shotMachineId\":1,\"shotForce\":6,\"efForceDir\":1,\"efForceStrength\":50,\"contactTimes\":0,\"resultType\":9,\"dataId\":0}]}",
            File.ReadAllText(Data("Plinko/errorShotDataFile0_0.txt")));
        Assert.Empty(tool.errorShotDataClass.List);
        Assert.Empty(tool.errorShotDataDic);
    }

    [Fact]
    public void An_empty_error_list_writes_no_error_file()
    {
        var tool = PlinkoBallTestManager.Instance;
        tool.OutErrorFile();
        Assert.False(File.Exists(Data("Plinko/errorShotDataFile0_0.txt")));
    }

    /// <summary>
    /// Comparing the bits catches a loss in the last digit of the written number, which a
    /// comparison with a tolerance would let through.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)]
    [InlineData(0x3EAAAAAB)]
    [InlineData(0x41700001)]
    public void A_way_file_reads_back_the_same_flight_time_bits(int bits)
    {
        var way = Way(9, BitConverter.Int32BitsToSingle(bits), 12, 3);
        var back = Assert.Single(ShotWayFiles.FromJson(ShotWayFiles.ToJson([way])).List);

        Assert.Equal(bits, BitConverter.SingleToInt32Bits(back.durationTime));
        Assert.Equal(way, back);
    }

    string Data(string relative) => Path.Combine(_f.Data, relative);

    /// <summary>
    /// The strength is ten times the ball number, so a table row, which has no ball ID, still shows
    /// its ball: {1,6,1,30,15} is ball 3.
    /// </summary>
    static PlinkoBallTestManager.ShotTestDataS Way(int ball, float seconds, int result, int contacts, int launcher = 1) => new()
    {
        ballID = ball,
        durationTime = seconds,
        shotMachineId = launcher,
        shotForce = 6,
        efForceDir = ForceDir.Left,
        efForceStrength = ball * 10,
        contactTimes = contacts,
        resultType = (RewardResultType)result,
    };
}
