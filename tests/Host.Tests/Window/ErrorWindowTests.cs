using System.Numerics;
using Host.App;
using Host.Tests.App;
using Host.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.Services;
using Platform.Widgets;
using Tessera;

namespace Host.Tests.Window;

/// <summary>
/// The debug build's error window in a real window (under xvfb-run in ./test): scripts that fail on
/// purpose, the window that shows the first failure, a click on Copy, a click on Close, the window with the second.
/// The two frames are kept beside the tests as screenshots/error-window-*.png.
/// </summary>
[Trait("Category", "Window")]
public sealed class ErrorWindowTests : IDisposable
{
    const string MainLua = """
        LuaAPI = { UI = {}, Native = {}, Tcp = {}, Http = {} }
        local frames = 0
        function Main() end
        function LuaAPI.GameUpdate(dt, udt)
          frames = frames + 1
          if frames == 3 then
            error("deliberate script error one: the coin table is nil")
          elseif frames == 4 then
            error("deliberate script error two: waits for the first to close")
          end
        end
        """;

    readonly bool _debugWas = AppConst.DebugMode;
    readonly bool _logWas = EngineLog.Enabled;
    readonly string _previousData = Folders.PersistentData;
    readonly string _previousCache = Folders.Cache;
    readonly string _previousContent = Folders.Content;
    readonly string _root = Directory.CreateTempSubdirectory("error-window-").FullName;
    readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    readonly SimulatedInput _input = new();
    readonly RaylibWindow _window;
    readonly EngineHost _host;

    public ErrorWindowTests()
    {
        // A package of this test's Main.lua beside the app's own built-in resources and texts.
        var source = new TestContent(_root);
        var packaged = Path.Combine(AppContext.BaseDirectory, "content");
        CopyFolder(Path.Combine(packaged, "Resources"), Path.Combine(source.Source, "Resources"));
        CopyFolder(Path.Combine(packaged, "CSLanguage"), Path.Combine(source.Source, "CSLanguage"));
        source.Write("Assets/Scripts_lua/Main.lua", MainLua);
        // Content carries the binding layer's start-up script (its absence is an error of its own); a bare one is enough here.
        source.Write("Assets/Binding/BindingStartup.lua", "Binding.Started = true");
        Folders.Configure(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), source.Build());
        Preferences.Close();
        ServiceJournal.PathOverride = Path.Combine(_root, "journal.jsonl");
        AppData.ResetForTests();
        Util.ResetForTests();
        IMO.OnRelease();
        AppConst.DebugMode = true;
        Directory.CreateDirectory(_shots);

        _window = RaylibWindow.Open("tessera error window", WindowDefaults.Width, WindowDefaults.Height, 60);
        _host = EngineHost.Create(new ManualClock(), headless: false);
        Input.Source = _input;
        _host.Draw = new FrameStatusView(_window).Draw;
        Clipboard.Current = new RaylibClipboard();
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Game);
    }

    public void Dispose()
    {
        if (VidorIrazud.Instance is { IsAlive: true } root)
        {
            root.RemoveAllModules();
        }
        _host.Shutdown();
        // Where each bundle was found (inside this class's built content) is kept for the rest of the run.
        Parcelio.Versions.Reset();
        Input.Source = null;
        Clipboard.Current = new MemoryClipboard();
        _window.Dispose();
        IMO.OnRelease();
        AppConst.DebugMode = _debugWas;
        EngineLog.Enabled = _logWas;
        VidorIrazud.ForceEngineLog = false;
        Preferences.Close();
        AppData.ResetForTests();
        Util.ResetForTests();
        ServiceJournal.PathOverride = null;
        Folders.Configure(_previousData, _previousCache, _previousContent);
        Directory.Delete(_root, recursive: true);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    void Frame(string? screenshot = null)
    {
        _window.BeginFrame();
        _host.Step(1.0 / 30);
        if (screenshot is not null)
        {
            Assert.True(_window.CaptureScreenshot(screenshot));
        }
        _window.EndFrame();
    }

    void Click(Vector2 at)
    {
        _input.PointerPosition = at;
        Frame();
        _input.Press(KeyCode.Mouse0);
        Frame();
        _input.Release(KeyCode.Mouse0);
        Frame();
    }

    static LogView OnlyShown()
    {
        var camera = IMO.ChildCamera!;
        var shown = new List<LogView>();
        for (int i = 0; i < camera.ChildCount; i++)
        {
            if (camera.GetChild(i).GetComponent<LogView>() is { IsAlive: true } view && view.Node.ActiveInHierarchy)
            {
                shown.Add(view);
            }
        }
        return Assert.Single(shown);
    }

    static readonly ColorRgba SheetFill = new(0x1A, 0x1D, 0x24);
    static readonly ColorRgba CloseFill = new(0x3C, 0x9C, 0x5A);

    // The frames are kept beside the tests, outside the app's folders (where Texture.LoadFile
    // reads): read as plain files.
    static Texture Read(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Texture(Path.GetFileName(path), image.Width, image.Height, image.Data);
    }

    static ColorRgba Pixel(Texture image, Vector2 at) => image.GetPixel((int)at.X, (int)at.Y);

    // Within a few steps of each channel: filtering and blending shift colours slightly.
    static bool Near(ColorRgba actual, ColorRgba expected) =>
        Math.Abs(actual.R - expected.R) <= 6 && Math.Abs(actual.G - expected.G) <= 6 && Math.Abs(actual.B - expected.B) <= 6;

    static int CountDifferent(Texture a, Texture b, ScreenRect area)
    {
        int count = 0;
        for (int y = (int)area.Y; y < (int)area.Bottom; y++)
        {
            for (int x = (int)area.X; x < (int)area.Right; x++)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                {
                    count++;
                }
            }
        }
        return count;
    }

    [Fact]
    public void A_deliberate_script_error_shows_the_error_window_and_close_shows_the_next_one()
    {
        var before = Path.Combine(_shots, "error-window-0.png");
        var first = Path.Combine(_shots, "error-window-1.png");
        var second = Path.Combine(_shots, "error-window-2.png");

        // Step one: the start-up's frames, two good frames, then the scripts fail on their third and
        // fourth; one window comes up.
        for (int i = 0; i < 60 && VidorIrazud.Instance?.FSM?.CurState?.Name != "AppRun"; i++)
        {
            Frame();
        }
        Frame();
        Frame(before);
        for (int i = 0; i < 6; i++)
        {
            Frame();
        }
        var view = OnlyShown();
        Assert.Contains("deliberate script error one", view.errorTex!.text, StringComparison.Ordinal);
        Assert.StartsWith("Exception\n\n", view.errorTex.text, StringComparison.Ordinal);
        Assert.Single(VidorIrazud.Instance!.logM!.queueInfos);
        Frame(first);

        // Step two: a click on Copy puts the message on the window's clipboard.
        Click(InputDriver.ScreenPointOf(view.btnCopy!.Node));
        Assert.Equal(view.errorTex.text, Clipboard.GetText());

        // Step three: a click on Close; the second failure takes its place.
        var close = InputDriver.ScreenPointOf(view.btnClose!.Node);
        var closeFill = close + new Vector2(-60, 0);
        var message = InputDriver.ScreenPointOf(view.errorTex.Node);
        var sheet = InputDriver.ScreenPointOf(view.Node.FindPath("Frame/Sheet")!, new Vector3(700, -300, 0));
        Click(close);
        var next = OnlyShown();
        Assert.NotSame(view, next);
        Assert.Contains("deliberate script error two", next.errorTex!.text, StringComparison.Ordinal);
        Assert.Empty(VidorIrazud.Instance!.logM!.queueInfos);
        _input.PointerPosition = Vector2.Zero;
        Frame();
        Frame(second);

        // Both later frames show the window (its message sheet, its close button) where the frame
        // before the failures had none; only the message differs between the two.
        var none = Read(before);
        var one = Read(first);
        var two = Read(second);
        Assert.Equal((WindowDefaults.Width, WindowDefaults.Height), (one.Width, one.Height));
        Assert.False(Near(Pixel(none, closeFill), CloseFill), $"before the failures the close button's place is {Pixel(none, closeFill)}");
        foreach (var image in new[] { one, two })
        {
            Assert.True(Near(Pixel(image, sheet), SheetFill), $"the message sheet is {Pixel(image, sheet)}");
            Assert.True(Near(Pixel(image, closeFill), CloseFill), $"the close button is {Pixel(image, closeFill)}");
        }
        var messageArea = new ScreenRect(message.X, message.Y, 600, 60);
        Assert.True(CountDifferent(one, two, messageArea) > 200, "the message text changed");
        Assert.Equal(0, CountDifferent(one, two, new ScreenRect(close.X - 150, close.Y - 20, 300, 40)));
    }
}
