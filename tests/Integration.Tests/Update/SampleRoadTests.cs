using System.Security.Cryptography;
using DevServer.Core.Content;
using Host.App;
using Host.UI;
using Platform.Widgets;

namespace Integration.Tests.Update;

/// <summary>
/// The road ./run shows, headless: the sample packaged as revision 1, and on the loopback servers
/// revision 2, the sample with content/sample-update laid over it. The sample's own scripts run, so
/// revision 2 is there when its lobby says so.
/// </summary>
public sealed class SampleRoadTests : IDisposable
{
    const string ReadyLine = "Sample content revision 2 ready";

    ContentUpdateRig? _rig;

    public void Dispose() => _rig?.Dispose();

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
    public void A_server_revision_signed_by_another_key_is_refused_and_nothing_of_it_is_fetched_or_stored()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rig = Rig(other.ExportPkcs8PrivateKeyPem());

        rig.Start();
        rig.WaitForDialog("netError");

        Assert.Contains(rig.Log.Entries, e => e.Condition.Contains("is signed with another key", StringComparison.Ordinal));
        Assert.Equal("AppUpdate", rig.CurrentState);
        Assert.Equal(1, rig.StoredRevision);
        Assert.Equal(0, rig.Content.RequestCount(rig.FillerPath));
        Assert.DoesNotContain(rig.Content.Requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
    }

    static void AssertNewerLobby(ContentUpdateRig rig)
    {
        Assert.Equal("AppRun", rig.CurrentState);
        Assert.Equal(2.0, rig.RunningRevision());
        Assert.Equal(2, rig.StoredRevision);
        var lobby = IMO.UIRoot.FindChild("LobbyView");
        Assert.NotNull(lobby);
        Assert.NotNull(lobby.FindPath("UpdateNote/Line"));
        var greeting = lobby.FindPath("Greeting")!.GetComponent<Label>();
        Assert.Equal("Welcome back: this lobby arrived as an update", greeting!.text);
    }
}
