using Platform.Engine;
using Platform.Services;
using Platform.Tests.Android;

namespace Platform.Tests.Services;

/// <summary>The local social client's answers: when they are handed over and where they come from.</summary>
public sealed class SocialClientTests : IDisposable
{
    readonly AndroidTestFolder _folder = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly bool _logWas = EngineLog.Enabled;
    readonly LogCapture _log;
    readonly SocialClient _client = new("http://127.0.0.1:9/graph");
    readonly List<string> _answers = new();

    public SocialClientTests()
    {
        EngineLog.Enabled = true;
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineLog.Enabled = _logWas;
        _folder.Dispose();
    }

    void Frame()
    {
        _host.Step(0.01);
        _client.Pump();
    }

    [Fact]
    public void An_answer_is_handed_over_by_the_pump_of_a_later_frame_and_never_inside_the_call()
    {
        _client.LogInWithReadPermissions(["public_profile"], a => _answers.Add(a.RawResult));
        _client.Pump();
        Assert.Empty(_answers);
        Assert.False(_client.IsLoggedIn);

        Frame();

        Assert.Single(_answers);
        Assert.True(_client.IsLoggedIn);
        Assert.Matches("^1[0-9]{15}$", _client.UserId);
        Assert.Equal(0, _client.Pending);
    }

    [Fact]
    public void The_scenario_answers_a_call_in_place_of_the_built_in_answer_and_an_unusable_entry_is_logged()
    {
        _folder.WriteScenario("""
            {"social":{"userId":"777","answers":{
              "logInWithReadPermissions":{"result":{"access_token":"scripted-token","user_id":"888"}},
              "shareLink":{"error":"dialog failed"},
              "appRequest":{"result":42}}}}
            """);

        _client.LogInWithReadPermissions([], a => _answers.Add(a.RawResult));
        _client.ShareLink(null, "t", "d", null, a => _answers.Add(a.Error + "|" + a.RawResult));
        _client.AppRequest("m", null, null, null, null, "{}", "t", a => _answers.Add(a.RawResult));
        Frame();

        Assert.Equal(
            ["""{"access_token":"scripted-token","user_id":"888"}""", """dialog failed|{"error":"dialog failed"}""", """{"cancelled":true}"""],
            _answers);
        Assert.Equal("888", _client.UserId);
        Assert.True(_log.Contains(LogType.Warning, "Social scenario: the answer to 'appRequest' needs a \"result\""));
        Assert.DoesNotContain("scripted-token", _folder.JournalText, StringComparison.Ordinal);
    }

    [Fact]
    public void Dropped_answers_still_change_the_client_and_are_each_logged()
    {
        _client.Init(() => _answers.Add("started"), _ => { });
        _client.RefreshCurrentAccessToken(a => _answers.Add(a.RawResult));

        _client.DropPending("nobody listens");
        Frame();

        Assert.Empty(_answers);
        Assert.True(_client.IsInitialized);
        Assert.True(_log.Contains(LogType.Warning, "The social network's answer to init was dropped: nobody listens"));
        Assert.True(_log.Contains(LogType.Warning, "The social network's answer to refreshCurrentAccessToken was dropped: nobody listens"));
    }
}
