using System.Globalization;

namespace Host;

/// <summary>The command line: <c>--headless --frames N --screenshot PATH --data DIR --cache DIR --content DIR --microphone WAV --log --open-link URL --device-check --write-api-doc PATH</c>.</summary>
public sealed class HostOptions
{
    public bool Headless { get; private set; }

    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public string? CacheDir { get; private set; }

    public string? ContentDir { get; private set; }

    /// <summary>A WAV file to record from instead of the machine's microphone.</summary>
    public string? MicrophoneFile { get; private set; }

    public bool Log { get; private set; }

    /// <summary>The link the app is opened with, as a phone opens it from a tapped link; checked when the app starts.</summary>
    public string? OpenLink { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Print what the device utilities read of this machine, then exit.</summary>
    public bool DeviceCheck { get; private set; }

    /// <summary>Write the script interface reference to this file, then exit.</summary>
    public string? WriteApiDoc { get; private set; }

    public const string Usage =
        "usage: Host [--headless] [--frames N] [--screenshot PATH] [--data DIR] [--cache DIR] [--content DIR] [--microphone WAV] [--log] [--open-link URL] [--device-check] [--write-api-doc PATH]";

    /// <summary>Reads the arguments; an unknown option or a missing value is an error with the reason.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--log":
                    o.Log = true;
                    break;
                case "--device-check":
                    o.DeviceCheck = true;
                    break;
                case "-h":
                case "--help":
                    o.Help = true;
                    break;
                case "--frames":
                    var text = Value(args, ref i, a);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new ArgumentException($"--frames needs a positive whole number, not '{text}'.");
                    }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, a);
                    break;
                case "--data":
                    o.DataDir = Value(args, ref i, a);
                    break;
                case "--cache":
                    o.CacheDir = Value(args, ref i, a);
                    break;
                case "--content":
                    o.ContentDir = Value(args, ref i, a);
                    break;
                case "--open-link":
                    o.OpenLink = Value(args, ref i, a);
                    break;
                case "--write-api-doc":
                    o.WriteApiDoc = Value(args, ref i, a);
                    break;
                case "--microphone":
                    o.MicrophoneFile = Value(args, ref i, a);
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return o;
    }

    static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{option} needs a value.");
        }
        return args[++i];
    }
}
