using System.Runtime.InteropServices;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class QuitTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("quit-").FullName;

    public void Dispose()
    {
        Preferences.Close();
        Directory.Delete(_dir, recursive: true);
    }

    string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void The_quit_sequence_saves_the_preferences_after_the_quit_and_destroy_hooks_wrote_them()
    {
        var host = EngineHost.CreateHeadless();
        Preferences.Store = new PreferenceStore(PrefsPath);
        Preferences.SetString("during.run", "yes");
        new Node("app").AddComponent<WritesAtQuit>();
        host.Step(0.01);
        Assert.False(File.Exists(PrefsPath));

        host.Shutdown();

        var saved = new PreferenceStore(PrefsPath);
        Assert.Equal("yes", saved.GetString("during.run"));
        Assert.Equal("yes", saved.GetString("quit.hook"));
        Assert.Equal("yes", saved.GetString("destroy.hook"));
    }

    [Theory]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void The_first_quit_signal_asks_for_the_quit_and_a_second_is_left_to_end_the_process(PosixSignal signal, int exitCode)
    {
        var host = EngineHost.CreateHeadless();
        using var signals = QuitSignals.Listen(host);
        Assert.False(signals.Received);
        Assert.Equal(0, signals.ExitCode);

        Assert.True(signals.Take(signal));
        Assert.True(host.QuitRequested);
        Assert.True(signals.Received);
        Assert.Equal(exitCode, signals.ExitCode);

        // The runtime's default handling of the second one ends the process at once.
        Assert.False(signals.Take(PosixSignal.SIGINT));
        Assert.False(signals.Take(PosixSignal.SIGTERM));
        Assert.Equal(exitCode, signals.ExitCode);
    }

    sealed class WritesAtQuit : Behaviour
    {
        protected override void OnApplicationQuit() => Preferences.SetString("quit.hook", "yes");

        protected override void OnDestroy() => Preferences.SetString("destroy.hook", "yes");
    }
}
