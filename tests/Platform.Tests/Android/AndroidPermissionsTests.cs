using Platform.Android;

namespace Platform.Tests.Android;

public sealed class AndroidPermissionsTests : IDisposable
{
    const string Camera = "android.permission.CAMERA";
    const string Location = "android.permission.ACCESS_FINE_LOCATION";
    const string Contacts = "android.permission.READ_CONTACTS";

    readonly AndroidTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_permission_the_scenario_does_not_name_is_held_and_a_request_keeps_nothing()
    {
        Assert.True(AndroidPermissions.HasUserAuthorizedPermission(Camera));
        AndroidPermissions.RequestUserPermission(Camera);
        Assert.True(AndroidPermissions.HasUserAuthorizedPermission(Camera));
        Assert.False(File.Exists(AndroidPermissions.FilePath));
    }

    [Fact]
    public void The_users_answer_to_a_request_is_kept_in_the_data_folder_and_outlives_a_changed_scenario()
    {
        _folder.WriteScenario($$$"""{"permissions":{"{{{Location}}}":"ask","{{{Contacts}}}":"denied"}}""");
        Assert.False(AndroidPermissions.HasUserAuthorizedPermission(Location));
        Assert.False(AndroidPermissions.HasUserAuthorizedPermission(Contacts));

        AndroidPermissions.RequestUserPermission(Location);
        AndroidPermissions.RequestUserPermission(Contacts);
        _folder.WriteScenario("{}");

        Assert.True(AndroidPermissions.HasUserAuthorizedPermission(Location));
        Assert.False(AndroidPermissions.HasUserAuthorizedPermission(Contacts));
        Assert.Equal(-1, AndroidLayer.CallStatic<int>(JavaClassNames.Activity, "checkCallingOrSelfPermission", Contacts));
        Assert.Equal(0, AndroidLayer.CallStatic<int>(JavaClassNames.Activity, "checkCallingOrSelfPermission", Location));
        Assert.Contains("\"answer\":\"denied\"", _folder.JournalText, StringComparison.Ordinal);
        Assert.Equal(
            $$"""{"{{Location}}":"granted","{{Contacts}}":"denied"}""",
            File.ReadAllText(AndroidPermissions.FilePath).Replace(" ", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"android.permission.CAMERA\":true}")]
    [InlineData("not json")]
    public void A_kept_answers_file_that_does_not_read_leaves_the_scenarios_word(string kept)
    {
        _folder.WriteScenario($$$"""{"permissions":{"{{{Camera}}}":"denied"}}""");
        Directory.CreateDirectory(Path.GetDirectoryName(AndroidPermissions.FilePath)!);
        File.WriteAllText(AndroidPermissions.FilePath, kept);

        Assert.False(AndroidPermissions.HasUserAuthorizedPermission(Camera));
    }
}
