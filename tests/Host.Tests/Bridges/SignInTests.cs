using Host.App;
using Host.Bridges;
using Host.Tests.App;
using Platform.Android;
using Platform.Engine;

namespace Host.Tests.Bridges;

public sealed class SignInTests : IDisposable
{
    const string EmptyInfo = "{\"userId\":\"\",\"email\":\"\",\"displayName\":\"\",\"idToken\":\"\",\"error\":\"\",\"userDetectionStatus\":0}";

    readonly TempAppFolders _folders = new();
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly bool _logWas = EngineLog.Enabled;
    readonly LogCapture _log;
    readonly List<string> _delivered = new();

    public SignInTests()
    {
        EngineLog.Enabled = true;
        VidorIrazud.ForceEngineLog = true;
        _log = EngineLog.Capture();
        Apple.ResetForTests();
        AndroidMessages.Clear();
        _host.BetweenFrames += AndroidMessages.Deliver;
        NativeModule.CallBackNotify += OnNotify;
        new Node("root").AddComponent<VidorIrazud>();
        var module = new NativeModule();
        VidorIrazud.Instance!.AddModule(module);
        module.RegisterOperationType("OnAppleLogin", "apple");
        module.RegisterOperationType("OnSdkLogin", "google");
    }

    public void Dispose()
    {
        VidorIrazud.Instance?.RemoveAllModules();
        NativeModule.CallBackNotify -= OnNotify;
        _host.BetweenFrames -= AndroidMessages.Deliver;
        AndroidMessages.Clear();
        Apple.ResetForTests();
        _log.Dispose();
        VidorIrazud.ForceEngineLog = false;
        EngineLog.Enabled = _logWas;
        _host.Shutdown();
        _folders.Dispose();
    }

    void OnNotify(string listener, List<object?> args) => _delivered.Add(listener + " " + Assert.Single(args));

    /// <summary>Runs the platform's side on a thread of its own (a new thread never shares the main thread's id) and waits for it.</summary>
    static void OnOtherThread(Action completion)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                completion();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }

    static UserInfo Account() => new()
    {
        userId = "001234.abcd",
        email = "player@privaterelay.appleid.com",
        displayName = "Ana",
        idToken = "eyJraWQiOiJBIn0.eyJzdWIiOiIwMDEyMzQifQ.c2ln",
        error = "ignored",
        userDetectionStatus = UserDetectionStatus.Unsupported,
    };

    [Fact]
    public void Apple_sign_in_is_not_offered_in_this_build()
    {
        Assert.False(AppleToolkit.IsSupportSignIn());
        Assert.False(Apple.IsSupportSignIn());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_completion_carries_the_account_or_only_the_failure_text(int result)
    {
        var received = new List<Apple.CallbackArgs>();
        Apple.Instance.Login(received.Add);

        Apple.LoginCompletedCallback(result, Account() with { error = "x" });

        var args = Assert.Single(received);
        Assert.Equal(UserCredentialState.Revoked, args.credentialState);
        if (result != 0)
        {
            Assert.Equal(Account() with { error = string.Empty }, args.userInfo);
            Assert.Equal(string.Empty, args.error);
        }
        else
        {
            Assert.Equal(new UserInfo(), args.userInfo);
            Assert.Equal("x", args.error);
        }
    }

    [Fact]
    public void A_second_request_of_a_kind_is_refused_while_one_is_pending_and_accepted_once_it_completed()
    {
        Apple.Instance.Login(_ => { });
        Apple.Instance.GetCredentialState("001234.abcd", _ => { });

        Assert.Equal(Apple.LoginInProgress, Assert.Throws<InvalidOperationException>(() => AppleToolkit.Login()).Message);
        Assert.Equal(Apple.CredentialStateInProgress, Assert.Throws<InvalidOperationException>(() => Apple.Instance.GetCredentialState("001234.abcd")).Message);

        Apple.LoginCompletedCallback(0, new UserInfo { error = "cancelled" });
        Apple.GetCredentialStateCallback(UserCredentialState.NotFound);
        AppleToolkit.Login();
        Apple.Instance.GetCredentialState("001234.abcd");
    }

    [Fact]
    public void A_pending_sign_in_outlives_the_node_which_a_scene_load_takes_away()
    {
        SceneManager.Register("Lobby", _ => new Node("lobby"));
        var first = Apple.Instance;
        AppleToolkit.Login();

        SceneManager.LoadScene("Lobby");
        _host.Step(0.01);

        Assert.False(first.IsAlive);
        Assert.NotSame(first, Apple.Instance);
        Assert.Equal("Apple", Apple.Instance.Node.Name);
        Assert.Equal(Apple.LoginInProgress, Assert.Throws<InvalidOperationException>(() => AppleToolkit.Login()).Message);
    }

    [Fact]
    public void A_failed_sign_in_is_sent_as_OnAppleLogin_with_empty_texts()
    {
        AppleToolkit.Login();

        Apple.LoginCompletedCallback(0, new UserInfo { error = "x" });

        Assert.Equal(["apple " + FunnelJson.Write([new("Method", "OnAppleLogin"), new("info", EmptyInfo)])], _delivered);
        Assert.Contains(_log.Entries, e => e.Type == LogType.Log && e.Condition == "Sign in with Apple login has completed.");
    }

    [Fact]
    public void A_completion_from_another_thread_reaches_the_scripts_on_the_next_frame()
    {
        AppleToolkit.Login();
        _host.Step(0.01);

        OnOtherThread(() => Apple.LoginCompletedCallback(1, Account()));

        Assert.Empty(_delivered);
        _host.Step(0.01);
        var info = "{\"userId\":\"001234.abcd\",\"email\":\"player@privaterelay.appleid.com\",\"displayName\":\"Ana\","
            + "\"idToken\":\"eyJraWQiOiJBIn0.eyJzdWIiOiIwMDEyMzQifQ.c2ln\",\"error\":\"\",\"userDetectionStatus\":2}";
        Assert.Equal(["apple " + FunnelJson.Write([new("Method", "OnAppleLogin"), new("info", info)])], _delivered);
        _host.Step(0.01);
        Assert.Single(_delivered);
    }

    [Fact]
    public void Deferred_events_are_raised_on_the_main_thread_in_order_on_the_next_frame()
    {
        var apple = Apple.Instance;
        var raised = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        void OnLogin(Apple.CallbackArgs a) => raised.Add($"login {a.userInfo.userId} {Environment.CurrentManagedThreadId == mainThread}");
        void OnError(Apple.CallbackArgs a) => raised.Add($"error {a.error} {Environment.CurrentManagedThreadId == mainThread}");
        void OnCredentialState(Apple.CallbackArgs a) => raised.Add($"state {a.credentialState} {Environment.CurrentManagedThreadId == mainThread}");
        apple.onLogin += OnLogin;
        apple.onError += OnError;
        apple.onCredentialState += OnCredentialState;
        try
        {
            apple.Login();
            apple.GetCredentialState("001234.abcd");
            OnOtherThread(() =>
            {
                Apple.LoginCompletedCallback(0, new UserInfo { error = "cancelled" });
                Apple.GetCredentialStateCallback(UserCredentialState.Authorized);
            });
            apple.Login();
            OnOtherThread(() => Apple.LoginCompletedCallback(1, Account()));

            Assert.Empty(raised);
            _host.Step(0.01);

            Assert.Equal(["error cancelled True", "state Authorized True", "login 001234.abcd True"], raised);
            Assert.Empty(_delivered);
        }
        finally
        {
            apple.onLogin -= OnLogin;
            apple.onError -= OnError;
            apple.onCredentialState -= OnCredentialState;
        }
    }

    [Fact]
    public void The_journal_masks_the_id_token_and_a_google_sign_ins_authorisation_codes_which_the_scripts_receive_whole()
    {
        var scenario = Path.Combine(Folders.PersistentData, "services", "scenario.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scenario)!);
        const string answer = "{\"Method\":\"OnSdkLogin\",\"stateCode\":\"0\",\"code\":\"4/0AbCdEf\",\"serverAuthCode\":\"4/0XyZuVw\"}";
        File.WriteAllText(scenario, "{\"answers\":{\"googleLogin\":[{\"to\":\"SDKMgr\",\"message\":\"AndroidNotifyHandle\",\"argument\":" + answer + "}]}}");
        AndroidScenario.Reload();
        AppleToolkit.Login();

        GoogleLoginUtil.GoogleLogin();
        Apple.LoginCompletedCallback(1, Account());
        _host.Step(0.01);

        Assert.Contains("google " + answer, _delivered);
        var journal = File.ReadAllText(Platform.Services.ServiceJournal.FilePath);
        Assert.Contains("\\\"stateCode\\\":\\\"0\\\"", journal, StringComparison.Ordinal);
        Assert.Contains("\"call\":\"loginCompleted\"", journal, StringComparison.Ordinal);
        foreach (var secret in new[] { "4/0AbCdEf", "4/0XyZuVw", Account().idToken })
        {
            Assert.DoesNotContain(secret, journal, StringComparison.Ordinal);
        }
    }
}
