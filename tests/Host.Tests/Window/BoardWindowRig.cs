using Host.App;
using Host.Games.BallDrop;
using Host.Tests.App.Script;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Host.Tests.Window;

/// <summary>
/// A ball-drop board's window test: a real window over a script host, a fresh physics space, and
/// frames of 1/30 s, any of them kept as a screenshot in the tests' screenshots folder. Disposing
/// destroys the board (through the function given, which answers whether there was one),
/// closes the window and puts the physics settings and a headless engine back.
/// </summary>
internal sealed class BoardWindowRig : IDisposable
{
    const double FrameSeconds = 1.0 / 30;

    readonly RaylibWindow _window;
    readonly Func<bool> _destroyBoard;

    public BoardWindowRig(string title, Func<bool> destroyBoard)
    {
        _destroyBoard = destroyBoard;
        Screenshots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        _window = RaylibWindow.Open(title, WindowDefaults.Width, WindowDefaults.Height, 60);
        Script = new ScriptHostFixture(headless: false);
        Script.Host.Draw = new FrameStatusView(_window).Draw;
        DetfixPhysicsManager.Discard();
    }

    public ScriptHostFixture Script { get; }

    public string Screenshots { get; }

    public void Frame(string? screenshot = null)
    {
        _window.BeginFrame();
        Script.Host.Step(FrameSeconds);
        if (screenshot is not null)
        {
            Assert.True(_window.CaptureScreenshot(screenshot));
        }
        _window.EndFrame();
    }

    public void Dispose()
    {
        if (_destroyBoard())
        {
            Frame();
        }
        Script.Dispose();
        _window.Dispose();
        DetfixPhysicsManager.Discard();
        PhysicsSettings.AutoSimulation = true;
        PhysicsSettings.AutoSyncTransforms = true;
        DetfixPhysicsOptions.FixedUpdateDuration = 0.01f;
        EngineHost.CreateHeadless();
    }
}
