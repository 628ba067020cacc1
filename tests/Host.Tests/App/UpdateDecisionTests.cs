using Host.App;
using Host.Content;
using Platform.Engine;

namespace Host.Tests.App;

/// <summary>The update decision and the rules that say which records and addresses it may use.</summary>
public sealed class UpdateDecisionTests
{
    const AppVersionState MustApp = AppVersionState.MustUpdateAPP;
    const AppVersionState NewerApp = AppVersionState.HaveNewerApp;
    const AppVersionState MustData = AppVersionState.MustHotUpdateData;
    const AppVersionState NewerData = AppVersionState.HaveNewerData;
    const AppVersionState Nothing = AppVersionState.NotHotUpdate;

    [Theory]
    // app version, device revision; record MinVersion, Version, MinSvnVersion, SvnVersion; local hot-fix; decision
    [InlineData("1.0.0", 5, "1.0.0", "1.0.0", 0, 5, false, Nothing)]
    [InlineData("1.2", 120, "1.2.0", "1.2.0", 100, 130, false, NewerData)]
    [InlineData("1.2", 90, "1.2.0", "1.2.0", 100, 130, false, MustData)]
    [InlineData("1.2", 140, "1.2.0", "1.2.0", 100, 130, false, MustData)]
    [InlineData("1.2", 5, "1.2", "1.2", 10, 5, false, Nothing)]
    [InlineData("1.0.0", 0, "1.1", "1.2", 0, 0, false, MustApp)]
    [InlineData("1.1.5", 0, "1.1", "1.2", 0, 0, false, NewerApp)]
    [InlineData("1.10", 1, "1.9", "1.9", 50, 99, false, Nothing)]
    [InlineData("2.0", -3, "1.0", "1.9.9", 50, 99, false, Nothing)]
    [InlineData("1.0", 100, "1.0", "1.0", 100, 130, true, Nothing)]
    [InlineData("1.0", 140, "1.0", "1.0", 100, 130, true, Nothing)]
    [InlineData("1.0", 99, "1.0", "1.0", 100, 130, true, MustData)]
    [InlineData("1.0", 0, "1.1", "1.1", 0, 0, true, MustApp)]
    public void The_decision_follows_the_app_version_then_the_content_revision(
        string app, int device, string minVersion, string version, int minSvn, int svn, bool localHotfix, AppVersionState expected)
    {
        var record = new HotUpdateData { MinVersion = minVersion, Version = version, MinSvnVersion = minSvn, SvnVersion = svn };

        Assert.Equal(expected, AppUpdateState.Decide(app, device, record, localHotfix));
    }

    [Theory]
    [InlineData("1.0", "1.0", "1.0", null)]
    [InlineData("1.0", "-1", "1.0.0.0", null)]
    [InlineData("", "1.0", "1.0", "app's own version")]
    [InlineData(null, "1.0", "1.0", "app's own version")]
    [InlineData("1.0", "", "1.0", "MinVersion")]
    [InlineData("1.0", "1.0", "", "Version")]
    [InlineData("1.0", "1.x", "1.0", "MinVersion")]
    [InlineData("1.0", "1..0", "1.0", "MinVersion")]
    [InlineData("1.0", "1.0", "1.0.", "Version")]
    [InlineData("1.0", "99999999999", "1.0", "MinVersion")]
    public void Versions_that_cannot_be_compared_are_named_and_the_comparison_would_have_failed_on_them(
        string? app, string minVersion, string version, string? named)
    {
        var record = new HotUpdateData { MinVersion = minVersion, Version = version };

        var reason = AppUpdateState.UnusableVersions(app, record);

        if (named is null)
        {
            Assert.Null(reason);
            _ = AppUpdateState.Decide(app!, 0, record, false);
        }
        else
        {
            Assert.NotNull(reason);
            Assert.Contains(named, reason, StringComparison.Ordinal);
            Assert.ThrowsAny<Exception>(() => AppUpdateState.Decide(app!, 0, record, false));
        }
    }

    [Theory]
    [InlineData("https://cdn.example/v/", "", true)]
    [InlineData("https://cdn.example/v/", "https://store.example/app.apk", true)]
    [InlineData("http://127.0.0.1:8000/content/", "", true)]
    [InlineData("http://localhost/c/", "http://[::1]:81/app.apk", true)]
    [InlineData("", "", false)]
    [InlineData("http://cdn.example/v/", "", false)]
    [InlineData("http://127.0.0.1@cdn.example/v/", "", false)]
    [InlineData("http://localhost.cdn.example/v/", "", false)]
    [InlineData("ftp://127.0.0.1/v/", "", false)]
    [InlineData("/v/", "", false)]
    [InlineData("https://cdn.example/v/", "http://store.example/app.apk", false)]
    [InlineData("https://cdn.example/v/", "file:///tmp/app.apk", false)]
    public void Only_https_addresses_or_http_ones_to_this_machine_are_followed(string vdic, string downloadUrl, bool usable)
    {
        var reason = AppUpdateState.UnusableAddresses(new HotUpdateData { VDic = vdic, DownLoadURL = downloadUrl });

        Assert.Equal(usable, reason is null);
    }

    [Theory]
    [InlineData(null, null, "https", false)]
    [InlineData("", "updates.example", "https", false)]
    [InlineData("https", "updates.example", "https", false)]
    [InlineData("http", "127.0.0.1:9000", "http", false)]
    [InlineData(" http ", " localhost ", "http", false)]
    [InlineData("http", "[::1]:80", "http", false)]
    [InlineData("http", "updates.example", "https", true)]
    [InlineData("http", null, "https", true)]
    [InlineData("http", "127.0.0.1@updates.example", "https", true)]
    [InlineData("http", "127.0.0.1/elsewhere", "https", true)]
    [InlineData("ftp", "127.0.0.1", "https", true)]
    public void The_development_protocol_setting_gives_http_only_towards_a_loopback_host(
        string? protocol, string? host, string expected, bool warned)
    {
        bool logWas = EngineLog.Enabled;
        EngineLog.Enabled = true;
        using var log = EngineLog.Capture();
        try
        {
            Assert.Equal(expected, PokerConst.BuiltInProtocol(protocol, host));
            Assert.Equal(warned, log.Contains(LogType.Warning, PokerConst.HotUpdateProtocolVariable));
        }
        finally
        {
            EngineLog.Enabled = logWas;
        }
    }
}
