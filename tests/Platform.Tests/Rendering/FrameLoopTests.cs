using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The frame loop turning what happens to the window into app notices, driven frame by frame on a manual clock.</summary>
public sealed class FrameLoopTests
{
    // Steps and notices are "frames seen:what". The loop reads the window before each frame, so a
    // change made during frame N is noticed before frame N + 1, still with N frames seen.
    [Theory]
    [InlineData("2:minimise 4:restore", 6, "2:pause 4:resume 6:quit 6:destroyed", 6)]
    [InlineData("3:close", 0, "3:quit 3:destroyed", 3)]
    [InlineData("2:minimise 4:close", 0, "2:pause 4:quit 4:destroyed", 4)]
    [InlineData("1:blur 2:focus 3:close", 10, "1:blur 2:focus 3:quit 3:destroyed", 3)]
    public void Window_changes_become_pause_resume_focus_and_quit(string steps, int maxFrames, string notices, int framesRun)
    {
        var host = EngineHost.CreateHeadless();
        using var window = new HeadlessWindow();
        var user = new Node("user").AddComponent<WindowUser>();
        user.Window = window;
        foreach (var step in steps.Split(' '))
        {
            string[] parts = step.Split(':');
            user.Steps[int.Parse(parts[0])] = parts[1];
        }
        var loop = new FrameLoop(host, window) { MaxFrames = maxFrames };

        int exitCode = loop.Run();

        Assert.Equal(0, exitCode);
        Assert.Equal(notices.Split(' '), user.Journal);
        Assert.Equal(framesRun, loop.FramesRun);
        Assert.Equal(framesRun, window.FrameCount);
        Assert.Equal(window.IsMinimised, host.IsPaused);
        Assert.True(host.QuitRequested);
        Assert.False(user.Node.IsAlive);
    }
}
