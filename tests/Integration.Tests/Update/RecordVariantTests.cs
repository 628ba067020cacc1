using System.Text.Json;
using DevServer.Core;
using Host.App;
using Host.Content;

namespace Integration.Tests.Update;

/// <summary>The development server's named records, as a device on app 1.0.0 and content revision 1 decides on them.</summary>
public sealed class RecordVariantTests
{
    const string BaseUrl = "http://127.0.0.1:1";
    const string ContentUrl = "http://127.0.0.1:2/";

    [Theory]
    [InlineData(RecordVariants.Shipped, AppVersionState.NotHotUpdate)]
    [InlineData("newer-content", AppVersionState.HaveNewerData)]
    [InlineData("required-content", AppVersionState.MustHotUpdateData)]
    [InlineData("new-app", AppVersionState.MustUpdateAPP)]
    [InlineData("optional-app", AppVersionState.HaveNewerApp)]
    public void Each_usable_record_leads_to_its_decision_and_names_the_content_server(string name, AppVersionState expected)
    {
        Assert.True(RecordVariants.TryCreate(name, BaseUrl, ContentUrl, out var body));
        var record = HotUpdateData.Read(body)!;

        Assert.Equal(expected, AppUpdateState.Decide("1.0.0", 1, record, localHotfix: false));
        Assert.Equal(ContentUrl, record.VDic);
        Assert.Equal(BaseUrl + "/", record.ServerURL);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("null")]
    [InlineData("malformed")]
    [InlineData("wrong-type")]
    public void The_broken_records_give_the_app_nothing_to_decide_on(string name)
    {
        Assert.True(RecordVariants.TryCreate(name, BaseUrl, ContentUrl, out var body));

        var read = Record.Exception(() => Assert.Null(HotUpdateData.Read(body)));
        Assert.True(read is null or JsonException, "a broken record reads as none or fails with a JsonException, not " + read);
    }

    [Fact]
    public void An_unknown_name_is_no_record()
    {
        Assert.False(RecordVariants.TryCreate("newest", BaseUrl, ContentUrl, out _));
        Assert.All(RecordVariants.Names, name => Assert.True(RecordVariants.TryCreate(name, BaseUrl, null, out _)));
    }
}
