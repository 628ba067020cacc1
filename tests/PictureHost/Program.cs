using Host;
using Platform.Engine;
using Platform.Rendering;

namespace PictureHost;

/// <summary>
/// Shows one of the app's screens in a window, staged into a known state, and writes the last
/// frame as a PNG: <c>PictureHost --scene NAME --screenshot PATH [the host's other options]</c>.
/// Everything but the staging is the app's own: its folders, content, states, scripts, views and
/// drawing, in a window of the app's size and shape. Time is a manual clock moved 1/30 s a frame
/// and the pointer is simulated, so every run draws the same frames.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? scene = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length)
            {
                scene = args[++i];
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        HostOptions options;
        try
        {
            options = HostOptions.Parse(rest);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var run = scene is null ? null : PictureScenes.Find(scene);
        if (run is null || options.ScreenshotPath is null || options.Headless)
        {
            Console.Error.WriteLine($"usage: PictureHost --scene {string.Join('|', PictureScenes.Names)} --screenshot PATH [--data DIR] [--cache DIR] [--content DIR] [--log]");
            return 2;
        }

        EngineLog.Enabled = options.Log;
        Folders.Configure(options.DataDir, options.CacheDir, options.ContentDir);
        using var stage = PictureStage.Open();
        try
        {
            run(stage);
            return stage.Capture(options.ScreenshotPath) ? 0 : 1;
        }
        finally
        {
            stage.Close();
        }
    }
}
