using System.Text;
using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class VersionsFileTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        var result = Versions.LoadBuildVersions(Path.Combine(_fixture.Downloaded, "versions.json"), out var versions);

        Assert.Equal(JsonReadResult.Missing, result);
        Assert.Equal(0, versions.timestamp);
        Assert.True(versions.autoUpdate);
        Assert.True(versions.logEnabled);
        Assert.False(versions.encryptionEnabled);
        Assert.Empty(versions.data);
        Assert.Empty(_fixture.Log.Entries);
    }

    [Fact]
    public void A_file_that_is_not_json_is_not_read_and_says_so()
    {
        var path = _fixture.WriteDownloaded("versions.txt", TestManifests.List(5));

        var result = Versions.LoadBuildVersions(path, out var versions);

        Assert.Equal(JsonReadResult.NotJson, result);
        Assert.Equal(0, versions.timestamp);
        Assert.True(_fixture.Log.Contains(LogType.Error, path + " is not a json file."));
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("{\"timestamp\": 7, \"data\": [")]
    [InlineData("{\"timestamp\": \"seven\"}")]
    [InlineData("not json at all")]
    public void A_corrupt_file_is_deleted_and_reported_not_taken_for_an_empty_list(string text)
    {
        var path = _fixture.WriteDownloaded("versions.json", Encoding.UTF8.GetBytes(text));

        var result = Versions.LoadBuildVersions(path, out var versions);

        Assert.Equal(JsonReadResult.Corrupt, result);
        Assert.False(File.Exists(path));
        Assert.Equal(0, versions.timestamp);
        Assert.True(_fixture.Log.Contains(LogType.Error, "is corrupt and has been deleted"));
    }

    [Fact]
    public void Lookups_take_the_last_entry_of_a_name_and_the_children_of_a_build_in_file_order()
    {
        var path = _fixture.WriteDownloaded("versions.json", Encoding.UTF8.GetBytes("""
            {
              "timestamp": 9,
              "data": [ { "name": "A", "file": "a1.json" }, { "name": "A", "file": "a2.json" } ],
              "childData": [
                { "name": "M_x", "file": "x.json", "build": "M", "groupName": "X" },
                { "name": "N_y", "file": "y.json", "build": "N", "groupName": "Y" },
                { "name": "M_auto", "file": "auto.json", "build": "M", "groupName": "Auto" }
              ],
              "unknownKey": true
            }
            """));

        Assert.Equal(JsonReadResult.Loaded, Versions.LoadBuildVersions(path, out var versions));

        Assert.Equal("a2.json", versions.GetVersion("A")!.file);
        Assert.Null(versions.GetVersion("B"));
        Assert.Equal(["M", "N"], versions.Builds);
        Assert.Equal(["x.json", "auto.json"], versions.GetChildren("M").Select(c => c.file));
        Assert.Empty(versions.GetChildren("Z"));
    }

    [Theory]
    [InlineData("data", "file", "../../outside.json")]
    [InlineData("data", "file", "/etc/passwd")]
    [InlineData("data", "name", "../x")]
    [InlineData("data", "file", "sub\\..\\..\\x.json")]
    [InlineData("childData", "file", "a/../../x.json")]
    [InlineData("childData", "build", "../../Main")]
    [InlineData("streamingAssets", "name", "../shipped.bundle")]
    public void An_entry_whose_names_would_leave_the_folder_is_skipped_with_an_error(string list, string key, string value)
    {
        var good = EntryJson(list, null, null);
        var bad = EntryJson(list, key, value);
        var path = _fixture.WriteDownloaded("versions.json", Encoding.UTF8.GetBytes($"{{\"{list}\":[{bad},{good}]}}"));

        Assert.Equal(JsonReadResult.Loaded, Versions.LoadBuildVersions(path, out var versions));

        Assert.True(_fixture.Log.Contains(LogType.Error, "would lead outside its folder"));
        int count = list switch
        {
            "streamingAssets" => versions.streamingAssets.Count,
            "childData" => versions.childData.Count,
            _ => versions.data.Count,
        };
        Assert.Equal(1, count);
    }

    static string EntryJson(string list, string? key, string? value)
    {
        Dictionary<string, object> entry = list switch
        {
            "streamingAssets" => new() { ["name"] = "ok.bundle", ["offset"] = 0 },
            "childData" => new() { ["name"] = "M_a", ["file"] = "ok.json", ["build"] = "M" },
            _ => new() { ["name"] = "ok", ["file"] = "ok.json" },
        };
        if (key is not null)
        {
            entry[key] = value!;
        }
        return System.Text.Json.JsonSerializer.Serialize(entry);
    }
}
