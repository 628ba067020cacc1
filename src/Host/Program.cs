using Host.App;
using Host.Bridges;
using Platform.Android;
using Platform.Audio;
using Platform.Engine;
using Platform.Purchasing;
using Platform.Rendering;
using Platform.Services;

namespace Host;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        return Run(options);
    }

    static RaylibWindow OpenWindow()
    {
        var window = RaylibWindow.Open(Application.ProductName, WindowDefaults.Width, WindowDefaults.Height, WindowDefaults.TargetFps);
        window.LimitSize(WindowDefaults.Shape);
        return window;
    }

    static int Run(HostOptions options)
    {
        EngineLog.Enabled = options.Log;
        VidorIrazud.ForceEngineLog = options.Log;
        Folders.Configure(options.DataDir, options.CacheDir, options.ContentDir);
        // The launch link goes to the attribution and link kits as they start; an address that is
        // not http or https never reaches them.
        if (options.OpenLink is { } link && IncomingLink.Accept(link, "--open-link"))
        {
            Application.OpenedWithLink(link);
        }

        var engine = EngineHost.Create(new SystemClock(), options.Headless);
        // From here on Ctrl+C and SIGTERM quit the ordinary way, start-up included, so the run's
        // preferences and the shutdown steps are never skipped.
        using var signals = QuitSignals.Listen(engine);
        IWindow window;
        try
        {
            window = options.Headless
                ? new HeadlessWindow()
                : OpenWindow();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (window)
        {
            if (!options.Headless)
            {
                Input.Source = new RaylibInput();
                Clipboard.Current = new RaylibClipboard();
            }
            if (options.DeviceCheck)
            {
                int checkCode = DeviceCheck.Run(Console.Out);
                Clipboard.Current = new MemoryClipboard();
                return checkCode;
            }
            engine.BetweenFrames += AndroidMessages.Deliver;
            engine.BetweenFrames += PurchaseService.Deliver;
            engine.BetweenFrames += ServiceAnswers.Deliver;
            var status = new FrameStatusView(window);
            engine.Draw = status.Draw;
            // No sound output (headless, or none on the machine) plays nothing and stops nothing.
            AudioDevice.Open(options.Headless);
            GameScenes.Register();
            SceneManager.LoadScene(GameScenes.Splash);
            new Node("DebugKeys").AddComponent<DebugKeys>().Node.MarkKeepAcrossLoads();
            var loop = new FrameLoop(engine, window)
            {
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            };
            int code = loop.Run();
            AudioDevice.Close();
            engine.BetweenFrames -= PurchaseService.Deliver;
            engine.BetweenFrames -= ServiceAnswers.Deliver;
            engine.BetweenFrames -= AndroidMessages.Deliver;
            Input.Source = null;
            Clipboard.Current = new MemoryClipboard();
            return signals.Received ? signals.ExitCode : code;
        }
    }
}
