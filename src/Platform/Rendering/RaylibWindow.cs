using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Engine;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// The desktop window, drawn with raylib over OpenGL. Raylib keeps one window per process in
/// global state and its GL context is bound to the thread that opened it, so only one instance
/// may be open at a time and every member (<see cref="Dispose"/> included) must be called from
/// the main thread, the one that called <see cref="Open"/>.
/// </summary>
public sealed unsafe partial class RaylibWindow : IWindow
{
    /// <summary>Where the UI font is on Debian (fonts-dejavu-core).</summary>
    public const string UiFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // Glyphs are rasterised once at this pixel size and scaled when drawn; with mipmaps and
    // trilinear filtering that stays sharp from small labels up to titles.
    const int UiFontBaseSize = 48;

    // Raylib's built-in font is 10 pixels high and its own text calls space glyphs by size/10.
    const float DefaultFontSpacingPerPixel = 0.1f;

    // Raylib's text for a failed start of its platform layer (GLFW), after which it goes on and
    // crashes the process on its first GL call.
    const string PlatformFailure = "GLFW: Failed to initialize";

    // GLFW's errors (as raylib words them) that leave raylib without a window or a GL context:
    // no GLX or no GL library, no GL version or profile, no frame-buffer format, no display.
    static readonly string[] FatalPlatformErrors =
    [
        "GLFW: Error: 65542 ",
        "GLFW: Error: 65543 ",
        "GLFW: Error: 65545 ",
        "GLFW: Error: 65550 ",
    ];

    // Exit code of a process ended because raylib's platform layer failed: the one the app
    // answers for any window that cannot be opened.
    const int NoWindowExitCode = 1;

    const string Advice = "Use --headless, or start under xvfb-run (./run does when there is no display).";

    static bool s_open;
    static Action<WindowLogSeverity, string>? s_log;
    // Set while InitWindow runs: raylib's messages then tell whether its platform layer started.
    static bool s_opening;

    readonly int _thread;
    readonly Font _font;
    readonly bool _ownsFont;
    readonly float _spacingPerPixel;
    // Camera renders and pixel reads need this window's GL context, so they live and die with it.
    readonly RaylibGraphics _graphics = new();
    byte[] _utf8 = new byte[256];
    bool _inFrame;
    bool _disposed;

    RaylibWindow(Font font, bool ownsFont)
    {
        _thread = Environment.CurrentManagedThreadId;
        _font = font;
        _ownsFont = ownsFont;
        _spacingPerPixel = ownsFont ? 0f : DefaultFontSpacingPerPixel;
    }

    /// <summary>
    /// Opens the window: resizable, no multisampling, Escape not bound to closing (the scripts
    /// read it as the back key). Raylib's own messages at warning level and above, and the
    /// window's warnings, go to <paramref name="log"/> (the engine log when none is given).
    /// The display and its OpenGL are checked before raylib starts and the GL context after it; a
    /// failure raylib meets that those checks did not foresee ends the process with exit code 1
    /// and the reason on standard error, since raylib itself would crash there.
    /// </summary>
    /// <exception cref="InvalidOperationException">A window is already open, or none could be created (no display, no GLX, no OpenGL 3.3 context).</exception>
    public static RaylibWindow Open(string title, int width, int height, int targetFps, Action<WindowLogSeverity, string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(targetFps, 1);
        if (s_open)
        {
            throw new InvalidOperationException("A window is already open; raylib supports one per process.");
        }

        // Raylib goes on after a failed start of its platform layer and crashes on its first GL
        // call, so the display and its OpenGL are checked first.
        DisplayProbe? probe = null;
        if (OperatingSystem.IsLinux() && !DisplayProbe.TryOpen(out probe, out string? problem))
        {
            throw new InvalidOperationException($"No window can be opened: {problem}. {Advice}");
        }
        try
        {
            s_log = log ?? WriteToEngineLog;
            // Both must be set before InitWindow, which logs its start-up at info level.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTraceLogCallback(&OnTraceLog);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            s_opening = true;
            Raylib.InitWindow(width, height, title);
            s_opening = false;
            problem = !Raylib.IsWindowReady() ? "raylib's warnings in the log say why"
                : probe is not null ? FindContextProblem(probe)
                : null;
            if (problem is not null)
            {
                if (Raylib.IsWindowReady())
                {
                    Raylib.CloseWindow();
                }
                s_log = null;
                throw new InvalidOperationException($"The window could not be created: {problem}. {Advice}");
            }
        }
        finally
        {
            s_opening = false;
            // Raylib holds a connection of its own by now, so the server has a client left.
            probe?.Dispose();
        }
        s_open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);

        var (font, owned) = LoadUiFont();
        var window = new RaylibWindow(font, owned);
        Graphics.Backend = window._graphics;
        return window;
    }

    public bool IsHeadless => false;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    // With the exit key unbound, this is only the window manager's close.
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsMinimised => Raylib.IsWindowMinimized();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool WasResized => Raylib.IsWindowResized();

    public void BeginFrame()
    {
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The window is drawn from the thread that opened it only.");
        }
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        }
        _inFrame = true;
        KeepShape();
        Raylib.BeginDrawing();
    }

    public void Clear(ColorRgba color)
    {
        Raylib.ClearBackground(ToRaylib(color));
    }

    public void DrawText(string text, float x, float y, float size, ColorRgba color)
    {
        ArgumentNullException.ThrowIfNull(text);
        fixed (byte* utf8 = ToUtf8(text))
        {
            Raylib.DrawTextEx(_font, (sbyte*)utf8, new Vector2(x, y), size, size * _spacingPerPixel, ToRaylib(color));
        }
    }

    public void DrawRectangle(float x, float y, float w, float h, ColorRgba color)
    {
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        fixed (byte* utf8 = ToUtf8(text))
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)utf8, size, size * _spacingPerPixel);
        }
    }

    public bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Raylib batches draw calls; without a flush the read-back would miss the latest ones.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null)
            {
                Log(WindowLogSeverity.Warning, "screenshot: the frame could not be read back");
                return false;
            }
            // Encoded in memory rather than with ExportImage, which picks the format from the
            // file's extension: the file is a PNG whatever the caller named it.
            int size = 0;
            byte* png;
            fixed (byte* fileType = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            }
            if (png == null || size <= 0)
            {
                Log(WindowLogSeverity.Warning, "screenshot: the frame could not be encoded");
                return false;
            }
            try
            {
                WriteAtomically(Path.GetFullPath(path), new ReadOnlySpan<byte>(png, size));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log(WindowLogSeverity.Warning, $"screenshot: {path} could not be written: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame was called without BeginFrame.");
        }
        _inFrame = false;
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (ReferenceEquals(Graphics.Backend, _graphics))
        {
            Graphics.UseHeadless();
        }
        _graphics.Dispose();
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }
        Raylib.CloseWindow();
        s_open = false;
        s_log = null;
    }

    static (Font Font, bool Owned) LoadUiFont()
    {
        if (File.Exists(UiFontPath))
        {
            int[] codepoints = UiCodepoints();
            Font font = Raylib.LoadFontEx(UiFontPath, UiFontBaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                return (font, true);
            }
            Log(WindowLogSeverity.Warning, $"font: {UiFontPath} could not be loaded; using raylib's built-in font");
        }
        else
        {
            Log(WindowLogSeverity.Warning, $"font: {UiFontPath} is missing (Debian package fonts-dejavu-core); using raylib's built-in font");
        }
        return (Raylib.GetFontDefault(), false);
    }

    // Latin script and the punctuation UI texts use. Scripts that need more (CJK) bring their own font.
    static int[] UiCodepoints()
    {
        ReadOnlySpan<(int First, int Last)> ranges =
        [
            (0x20, 0x7E),     // ASCII
            (0xA0, 0x17F),    // Latin-1 Supplement, Latin Extended-A
            (0x2013, 0x2014), // en and em dash
            (0x2018, 0x201E), // quotation marks
            (0x2022, 0x2022), // bullet
            (0x2026, 0x2026), // ellipsis
            (0x20AC, 0x20B1), // euro ... peso
        ];
        int count = 0;
        foreach (var (first, last) in ranges)
        {
            count += last - first + 1;
        }
        var codepoints = new int[count];
        int i = 0;
        foreach (var (first, last) in ranges)
        {
            for (int c = first; c <= last; c++)
            {
                codepoints[i++] = c;
            }
        }
        return codepoints;
    }

    // Encodes into a buffer kept across calls, so drawing text allocates nothing once the buffer
    // has grown to the longest text drawn.
    byte[] ToUtf8(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        return _utf8;
    }

    // A reader (or a killed run) never sees half a file.
    static void WriteAtomically(string path, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(path, bytes);

    static Color ToRaylib(ColorRgba color)
    {
        return new Color(color.R, color.G, color.B, color.A);
    }

    static void Log(WindowLogSeverity severity, string message)
    {
        (s_log ?? WriteToEngineLog).Invoke(severity, message);
    }

    static void WriteToEngineLog(WindowLogSeverity severity, string message)
    {
        if (severity == WindowLogSeverity.Error)
        {
            EngineLog.Error($"window: {message}");
        }
        else
        {
            EngineLog.Warning($"window: {message}");
        }
    }

    // Called by raylib for messages at or above the trace level set in Open. No exception may
    // leave this method: it returns into native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Log(level >= (int)TraceLogLevel.Error ? WindowLogSeverity.Error : WindowLogSeverity.Warning, message);
            if (s_opening)
            {
                WatchPlatformStart(message);
            }
        }
        catch (Exception)
        {
            // Losing one library message is better than tearing down the process from a callback.
        }
    }

    // The checks before InitWindow cover the failures known to stop raylib's platform layer; this
    // is for the rest. Once GLFW reports that it has no display, no GL or no context for raylib,
    // raylib goes on and calls through a null pointer, and no error can be handed back through its
    // native frames: ending the process here, with the reason, is the only clean way out.
    static void WatchPlatformStart(string message)
    {
        bool fatal = message.StartsWith(PlatformFailure, StringComparison.Ordinal);
        for (int i = 0; !fatal && i < FatalPlatformErrors.Length; i++)
        {
            fatal = message.StartsWith(FatalPlatformErrors[i], StringComparison.Ordinal);
        }
        if (!fatal)
        {
            return;
        }
        Console.Error.WriteLine($"The window could not be created: {message}. {Advice}");
        Console.Error.Flush();
        Environment.Exit(NoWindowExitCode);
    }

    static string? FindContextProblem(DisplayProbe probe)
    {
        // The same library the bindings call: the loader hands back its handle, counted once more.
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr raylib))
        {
            return probe.FindContextProblem(IntPtr.Zero);
        }
        try
        {
            return probe.FindContextProblem(raylib);
        }
        finally
        {
            NativeLibrary.Free(raylib);
        }
    }
}
