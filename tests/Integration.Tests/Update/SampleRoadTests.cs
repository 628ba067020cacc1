using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using DevServer.Core;
using DevServer.Core.Content;
using Host.App;
using Host.UI;
using Platform.Engine;
using Platform.Widgets;

namespace Integration.Tests.Update;

/// <summary>
/// The road ./run shows, headless: the sample packaged as revision 1, and on the loopback servers
/// revision 2, the sample with content/sample-update laid over it. The sample's own scripts run, so
/// revision 2 is there when its lobby says so. A loopback game server stands beside them, its port
/// handed to the sample as ./run hands it.
/// </summary>
public sealed class SampleRoadTests : IDisposable
{
    const string ReadyLine = "Sample content revision 2 ready";

    readonly GameServer _game = new();
    readonly NativeEnvironment _gamePort;
    ContentUpdateRig? _rig;

    public SampleRoadTests()
    {
        Norvale.TCP.TcpClient.ResetForTests();
        _game.Start();
        _gamePort = new NativeEnvironment("TESSERA_GAME_PORT", _game.Port.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        _rig?.Dispose();
        Norvale.TCP.TcpClient.ResetForTests();
        _gamePort.Dispose();
        _game.Dispose();
    }

    ContentUpdateRig Rig(string? serverSigningKeyPem = null) => _rig = ContentUpdateRig.SampleRoad(serverSigningKeyPem);

    [Fact]
    public void The_newer_revision_is_downloaded_and_its_lobby_becomes_ready()
    {
        var rig = Rig();

        rig.Start();
        rig.FramesUntil(() => rig.Log.Entries.Any(e => e.Condition == ReadyLine), "the newer lobby");

        AssertNewerLobby(rig);
        Assert.Equal(1, rig.Content.RequestCount(rig.FillerPath));
        Assert.Empty(TipsManager.Pushed);
    }

    [Fact]
    public void The_newer_lobby_signs_in_to_the_game_server_shows_the_jackpot_and_opens_the_pushed_notice_in_its_dialog()
    {
        var rig = Rig();
        rig.Start();
        var lobby = (Node?)null;
        rig.FramesUntil(() => (lobby = IMO.UIRoot.FindChild("LobbyView")) is not null && Text(lobby, "PlayerLine").Contains("jackpot", StringComparison.Ordinal), "the player line with the jackpot");

        // The sign-in the script sent: the SDK's user and token, the language and the revision.
        var login = _game.Frames.Single(f => f.CommandId == LobbySession.LoginCommand);
        var request = LobbySession.ReadRequest(login.Body)!;
        Assert.NotEqual("", request.UserId);
        Assert.NotEqual("", request.Token);
        Assert.Equal(("en", 2), (request.Language, request.Revision));
        var player = LobbySession.Answer(login.Body);
        Assert.Equal($"Signed in as {player.Player} · {player.Coins:N0} coins · jackpot {HttpEndpoints.JackpotBase + HttpEndpoints.JackpotStep:N0}", Text(lobby!, "PlayerLine"));
        Assert.Equal(1, rig.Records.Requests.Count(r => r.Path == HttpEndpoints.JackpotPath));
        Assert.Equal("Notice: " + LobbySession.Announcement.Title + "  (click to read)", Text(lobby!, "NoticeBar/Label"));

        rig.Driver.Click(lobby!.FindPath("NoticeBar")!).Frames();
        var dialog = IMO.UIRoot.FindChild("NoticeDialog");
        Assert.NotNull(dialog);
        Assert.Equal((LobbySession.Announcement.Title, LobbySession.Announcement.Text), (Text(dialog, "Title"), Text(dialog, "Text")));

        // Its backdrop takes the click meant for the button beneath; its OK closes it.
        rig.Driver.Click(lobby.FindPath("SlotsButton")!).Frames(3);
        Assert.Null(IMO.UIRoot.FindPath("LobbyView/SlotMachine"));
        Assert.DoesNotContain(_game.Frames, f => f.CommandId == SlotSpins.Command);
        rig.Driver.Click(dialog.FindPath("OkButton")!).Frames(2);
        Assert.Null(IMO.UIRoot.FindChild("NoticeDialog"));
    }

    [Fact]
    public void A_content_server_that_fails_once_is_retried_from_loadError_and_the_newer_lobby_follows()
    {
        var rig = Rig();
        rig.Content.SetFault(rig.FillerPath, ContentFault.ServerError());

        rig.Start();
        var dialog = rig.WaitForDialog("loadError");
        Assert.Equal(1, rig.StoredRevision);

        rig.Content.ClearFaults();
        rig.Press(dialog.confirmBtn);
        rig.FramesUntil(() => rig.Log.Entries.Any(e => e.Condition == ReadyLine), "the newer lobby after the retry");

        AssertNewerLobby(rig);
    }

    [Fact]
    public void A_server_revision_signed_by_another_key_is_refused_and_the_packaged_revision_runs()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rig = Rig(other.ExportPkcs8PrivateKeyPem());

        rig.Start();
        rig.FramesUntil(() => rig.Log.Entries.Any(e => e.Condition == "Sample content revision 1 ready"), "the packaged lobby");

        Assert.Contains(rig.Log.Entries, e => e.Condition.Contains("is signed with another key", StringComparison.Ordinal));
        Assert.Equal("AppRun", rig.CurrentState);
        Assert.Equal(1.0, rig.RunningRevision());
        Assert.Equal(1, rig.StoredRevision);
        Assert.Empty(TipsManager.Pushed);
        Assert.Null(IMO.UIRoot.FindPath("LobbyView/UpdateNote"));
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));
        Assert.DoesNotContain(rig.Content.Requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_required_revision_signed_by_another_key_is_refused_and_waits_at_the_network_dialog()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rig = Rig(other.ExportPkcs8PrivateKeyPem());
        rig.Record = HttpEndpoints.HotUpdateRecord(rig.Records.BaseUrl, "1.0.0", "1.0.0", 2, 2, rig.Content.BaseAddress);

        rig.Start();
        rig.WaitForDialog("netError");

        Assert.Contains(rig.Log.Entries, e => e.Condition.Contains("is signed with another key", StringComparison.Ordinal));
        Assert.Equal("AppUpdate", rig.CurrentState);
        Assert.Equal(1, rig.StoredRevision);
        Assert.DoesNotContain(rig.Content.Requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
    }

    static string Text(Node root, string path) => root.FindPath(path)?.GetComponent<Label>()?.text ?? "";

    static void AssertNewerLobby(ContentUpdateRig rig)
    {
        Assert.Equal("AppRun", rig.CurrentState);
        Assert.Equal(2.0, rig.RunningRevision());
        Assert.Equal(2, rig.StoredRevision);
        var lobby = IMO.UIRoot.FindChild("LobbyView");
        Assert.NotNull(lobby);
        Assert.NotNull(lobby.FindPath("UpdateNote/Line"));
        // The music came with the update, out of the downloaded views bundle.
        Assert.Contains(rig.Log.Entries, e => e.Condition == "Sample content: the lobby music plays");
        var greeting = lobby.FindPath("Greeting")!.GetComponent<Label>();
        Assert.Equal("Welcome back: this lobby arrived as an update", greeting!.text);
    }
}
