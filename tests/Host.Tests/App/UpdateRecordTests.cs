using System.Text.Json;
using Host.Content;

namespace Host.Tests.App;

/// <summary>The hot-update record: its reading from the server's reply, its paths and its text.</summary>
public sealed class UpdateRecordTests
{
    [Fact]
    public void A_reply_naming_only_the_revisions_keeps_the_other_defaults()
    {
        var record = HotUpdateData.Read("""{"MinSvnVersion":3,"SvnVersion":7,"Extra":{"a":[1,2]}}""")!;

        Assert.Equal((3, 7), (record.MinSvnVersion, record.SvnVersion));
        Assert.Equal(["", "", "", "", "", ""], new[] { record.MinVersion, record.Version, record.DownLoadURL, record.ServerURL, record.BDicPath, record.VDic });
        Assert.Equal("/android/", record.GetBundlePath());
    }

    [Fact]
    public void Every_member_is_read_by_its_exact_name()
    {
        var record = HotUpdateData.Read("""
            {"MinVersion":"1.1","Version":"1.2.3","MinSvnVersion":-4,"SvnVersion":2147483647,"DownLoadURL":"https://d/app.apk",
             "ServerURL":"https://s/","BDicPath":"b","VDic":"https://v/","version":"9.9","svnVersion":1}
            """)!;

        Assert.Equal("1.1", record.MinVersion);
        Assert.Equal("1.2.3", record.Version);
        Assert.Equal(-4, record.MinSvnVersion);
        Assert.Equal(int.MaxValue, record.SvnVersion);
        Assert.Equal("https://d/app.apk", record.DownLoadURL);
        Assert.Equal("https://s/b/android/", record.GetBundlePath());
        Assert.Equal("https://v/", record.GetVersionsPath());
        record.VDic = "https://changed/";
        Assert.Equal("https://changed/", record.GetVersionsPath());
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("null")]
    [InlineData(" null ")]
    public void An_empty_body_or_the_json_null_is_no_record(string body)
    {
        Assert.Null(HotUpdateData.Read(body));
    }

    [Theory]
    [InlineData("""{"SvnVersion":"abc"}""")]
    [InlineData("""{"SvnVersion":"5"}""")]
    [InlineData("""{"SvnVersion":1.5}""")]
    [InlineData("""{"MinSvnVersion":2147483648}""")]
    [InlineData("""{"MinSvnVersion":null}""")]
    [InlineData("""{"Version":{"major":1}}""")]
    [InlineData("""{"VDic":7}""")]
    [InlineData("""[{"Version":"1.0"}]""")]
    [InlineData("\"1.0\"")]
    [InlineData("""{"MinVersion": "1.0""")]
    public void A_member_of_the_wrong_type_or_a_body_that_is_not_one_object_fails_the_reading(string body)
    {
        Assert.ThrowsAny<JsonException>(() => HotUpdateData.Read(body));
    }

    [Fact]
    public void A_text_member_that_is_null_reads_as_empty()
    {
        var record = HotUpdateData.Read("""{"Version":null,"VDic":null}""")!;
        Assert.Equal(("", ""), (record.Version, record.VDic));
    }

    [Fact]
    public void The_empty_record_prints_seven_lines_without_the_bundle_base()
    {
        Assert.Equal(
            "MinVersion:  \n Version:\n ServerURL:\n BDicPath:\n MinSvnVersion:0\n SvnVersion:0\n DownLoadURL:",
            new HotUpdateData { VDic = "https://not-printed/" }.ToString());
        Assert.Equal(
            "MinVersion: 1.0 \n Version:1.2\n ServerURL:s\n BDicPath:b\n MinSvnVersion:-1\n SvnVersion:9\n DownLoadURL:d",
            new HotUpdateData { MinVersion = "1.0", Version = "1.2", ServerURL = "s", BDicPath = "b", MinSvnVersion = -1, SvnVersion = 9, DownLoadURL = "d" }.ToString());
    }
}
