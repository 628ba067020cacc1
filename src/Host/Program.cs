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
    /// <summary>Names a WAV file to record from, as <c>--microphone</c> does; the option wins.</summary>
    public const string MicrophoneFileVariable = "HOST_MICROPHONE_FILE";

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
        if (options.WriteApiDoc is { } docPath)
        {
            ScriptApiDocument.Write(docPath);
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

    // The sample voice of the packaged content stands in when the machine has no capture device.
    static void OpenMicrophone(HostOptions options)
    {
        var named = options.MicrophoneFile ?? Environment.GetEnvironmentVariable(MicrophoneFileVariable);
        var fallback = Path.Combine(Resources.Root, "Microphone", "SampleVoice.wav");
        Microphone.Open(options.Headless, string.IsNullOrEmpty(named) ? null : named, fallback);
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
            // The microphone first: it turns off ALSA's complaints on standard error, which raylib's
            // output would otherwise print on a machine without a sound card.
            OpenMicrophone(options);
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
            Microphone.Close();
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
