using System.Text;
using Parcelio;
using Platform.Engine;

namespace Host.Tests.Content;

public sealed class InitializeVersionsTests : IDisposable
{
    readonly ContentFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>Ships a list of timestamp 10 with manifests A and B, each marked "shipped".</summary>
    void ShipAandB()
    {
        var a = TestManifests.Marker("a-shipped.txt");
        var b = TestManifests.Marker("b-shipped.txt");
        _fixture.WriteShipped("A_v1.json", a);
        _fixture.WriteShipped("B_v1.json", b);
        _fixture.WriteSignedShipped("versions.json", TestManifests.List(10, TestManifests.Entry("A", "A_v1.json", a), TestManifests.Entry("B", "B_v1.json", b)));
    }

    Operation Initialize()
    {
        var operation = Versions.InitializeAsync();
        _fixture.RunUntilDone(operation);
        return operation;
    }

    static string Marker(string manifest) => Versions.NameWithManifests[manifest].assets[0].name;

    [Fact]
    public void A_first_start_loads_the_shipped_manifests_through_copies_in_the_download_folder()
    {
        ShipAandB();
        Versions.VerifyMode = VerifyMode.Hash;

        var operation = Initialize();

        Assert.Equal(OperationStatus.Success, operation.status);
        Assert.True(Versions.Initialized);
        Assert.Equal(10, Versions.Timestamp);
        Assert.Equal("a-shipped.txt", Marker("A"));
        Assert.Equal("b-shipped.txt", Marker("B"));
        Assert.True(File.Exists(Path.Combine(_fixture.Downloaded, "A_v1.json")));
        Assert.True(Versions.Contains("Assets/Marks/b-shipped.txt"));
        Assert.True(_fixture.Log.Contains(LogType.Log, "LoadVersion:A with file"));
    }

    [Fact]
    public void A_newer_downloaded_list_wins_for_the_manifests_it_has_and_the_shipped_ones_fill_in()
    {
        ShipAandB();
        var a2 = TestManifests.Marker("a-downloaded.txt", 2);
        var b2 = TestManifests.Marker("b-downloaded.txt", 2);
        _fixture.WriteDownloaded("A_v2.json", a2);
        // B's new file never arrived, so the shipped B must be used.
        _fixture.WriteSignedDownloaded("versions.json", TestManifests.List(11, TestManifests.Entry("A", "A_v2.json", a2), TestManifests.Entry("B", "B_v2.json", b2)));
        Versions.VerifyMode = VerifyMode.Hash;

        var operation = Initialize();

        Assert.Equal(OperationStatus.Success, operation.status);
        Assert.Equal("a-downloaded.txt", Marker("A"));
        Assert.Equal("A_v2.json", Versions.NameWithManifests["A"].file);
        Assert.Equal("b-shipped.txt", Marker("B"));
        Assert.Equal(10, Versions.Timestamp);
    }

    [Fact]
    public void A_downloaded_manifest_of_the_right_length_but_other_bytes_is_not_taken_and_the_shipped_one_stands()
    {
        ShipAandB();
        var listed = TestManifests.Marker("a-listed.txt", 2);
        // Same length, other bytes: a file torn or changed after it arrived.
        _fixture.WriteDownloaded("A_v2.json", TestManifests.Marker("a-swaped.txt", 2));
        Assert.Equal(listed.Length, new FileInfo(Path.Combine(_fixture.Downloaded, "A_v2.json")).Length);
        _fixture.WriteSignedDownloaded("versions.json", TestManifests.List(11, TestManifests.Entry("A", "A_v2.json", listed)));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Success, operation.status);
        Assert.Equal("a-shipped.txt", Marker("A"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(9)]
    [InlineData(0)]
    public void A_downloaded_list_that_is_not_newer_is_ignored(long timestamp)
    {
        ShipAandB();
        var a2 = TestManifests.Marker("a-downloaded.txt", 2);
        _fixture.WriteDownloaded("A_v2.json", a2);
        _fixture.WriteSignedDownloaded("versions.json", TestManifests.List(timestamp, TestManifests.Entry("A", "A_v2.json", a2)));

        Initialize();

        Assert.Equal("a-shipped.txt", Marker("A"));
    }

    [Fact]
    public void A_name_listed_twice_warns_and_the_later_entry_wins()
    {
        ShipAandB();
        var first = TestManifests.Marker("a-first.txt");
        var second = TestManifests.Marker("a-second.txt");
        _fixture.WriteDownloaded("A_x.json", first);
        _fixture.WriteDownloaded("A_y.json", second);
        _fixture.WriteSignedDownloaded("versions.json", TestManifests.List(11, TestManifests.Entry("A", "A_x.json", first), TestManifests.Entry("A", "A_y.json", second)));

        Initialize();

        Assert.True(_fixture.Log.Contains(LogType.Warning, "version exist:A"));
        Assert.Equal("a-second.txt", Marker("A"));
        Assert.Single(Versions.Manifests, m => m.name == "A");
    }

    [Fact]
    public void With_no_manifest_anywhere_it_fails_and_still_counts_as_initialised()
    {
        _fixture.WriteSignedShipped("versions.json", TestManifests.List(10));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Failed, operation.status);
        Assert.Equal("找不到版本文件", operation.error);
        Assert.True(Versions.Initialized);
        Assert.True(_fixture.Log.Contains(LogType.Warning, "Unable to complete InitializeVersions with error: 找不到版本文件"));
    }

    [Fact]
    public void A_corrupt_downloaded_list_is_deleted_reported_and_the_shipped_manifests_stand()
    {
        ShipAandB();
        var corrupt = _fixture.WriteSignedDownloaded("versions.json", Encoding.UTF8.GetBytes("{\"timestamp\": 99, \"data\": [{"));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Success, operation.status);
        Assert.False(File.Exists(corrupt));
        Assert.True(_fixture.Log.Contains(LogType.Error, "The downloaded versions.json is not used (Corrupt)"));
        Assert.Equal("a-shipped.txt", Marker("A"));
    }

    [Fact]
    public void A_corrupt_shipped_list_fails_the_start_with_the_reason()
    {
        _fixture.WriteSignedShipped("versions.json", Encoding.UTF8.GetBytes("{ broken"));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Failed, operation.status);
        Assert.Contains("Corrupt", operation.error);
        Assert.Empty(Versions.Manifests);
    }

    [Fact]
    public void A_corrupt_manifest_fails_the_start_naming_it_while_the_others_load()
    {
        var a = TestManifests.Marker("a-shipped.txt");
        var broken = Encoding.UTF8.GetBytes("{\"dirs\": [");
        _fixture.WriteShipped("A_v1.json", a);
        _fixture.WriteShipped("B_v1.json", broken);
        _fixture.WriteSignedShipped("versions.json", TestManifests.List(10, TestManifests.Entry("A", "A_v1.json", a), TestManifests.Entry("B", "B_v1.json", broken)));

        var operation = Initialize();

        Assert.Equal(OperationStatus.Failed, operation.status);
        Assert.Contains("B_v1.json", operation.error);
        Assert.Equal("a-shipped.txt", Marker("A"));
        Assert.False(Versions.NameWithManifests.ContainsKey("B"));
    }

    [Fact]
    public void The_steps_run_one_a_frame_after_the_copies_are_done()
    {
        ShipAandB();
        var operation = (InitializeVersions)Versions.InitializeAsync();

        Assert.Equal(InitializeVersions.Step.LoadingLocalVersions, operation.step);
        _fixture.Host.Step(0.02);
        Assert.Equal(InitializeVersions.Step.LoadingServerVersions, operation.step);
        _fixture.Host.Step(0.02);
        Assert.Equal(InitializeVersions.Step.UpdateLoading, operation.step);
        Assert.False(operation.isDone);
        _fixture.Host.Step(0.02);
        Assert.Equal(OperationStatus.Success, operation.status);
    }

    [Fact]
    public void Loading_again_under_a_known_name_updates_the_manifest_its_holders_already_have()
    {
        var v1 = TestManifests.Marker("one.txt");
        var v2 = TestManifests.Marker("two.txt", 2);
        _fixture.WriteDownloaded("M_v1.json", v1);
        _fixture.WriteDownloaded("M_v2.json", v2);
        Versions.LoadVersion(TestManifests.Entry("M", "M_v1.json", v1));
        var held = Versions.NameWithManifests["M"];

        Assert.True(Versions.LoadVersion(TestManifests.Entry("M", "M_v2.json", v2)));

        Assert.Same(held, Versions.NameWithManifests["M"]);
        Assert.Single(Versions.Manifests);
        Assert.Equal("two.txt", held.assets[0].name);
        Assert.Equal(2, held.version);
        Assert.True(held.Contains("Assets/Marks/two.txt"));
        Assert.False(held.Contains("Assets/Marks/one.txt"));
    }
}
