using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Rendering;

/// <summary>
/// Checks the X display and its OpenGL before raylib is asked for a window, and holds a
/// connection to the display while raylib opens its own. Raylib's start-up goes on after its
/// platform layer fails and then crashes the process on its first GL call, so whatever would make
/// that layer fail has to be found here to become an ordinary error. Raylib's Linux build speaks
/// X11 only (a Wayland desktop serves it through XWayland) and gets its GL contexts through GLX.
/// Main thread only, for as long as the window is being opened.
/// </summary>
/// <remarks>
/// The connection is held, not just tried: an X server whose last client leaves resets itself, and
/// a client that connects while it resets is turned away. On a fresh Xvfb the probe is the first and only client, so
/// closing it right before raylib connects made raylib's connection fail now and then, and the
/// process then crashed inside InitWindow.
/// </remarks>
internal sealed unsafe class DisplayProbe : IDisposable
{
    // GLFW builds its contexts from GLX 1.3 frame-buffer configurations.
    const int MinimumGlxMajor = 1;
    const int MinimumGlxMinor = 3;

    // The context raylib asks GLFW for.
    const int GlMajor = 3;
    const int GlMinor = 3;

    const uint GlVersion = 0x1F02;
    const int GlxDoubleBuffer = 5;
    const int GlxDrawableType = 0x8010;
    const int GlxWindowBit = 0x1;
    const int GlxRenderType = 0x8011;
    const int GlxRgbaBit = 0x1;
    const int GlxContextMajorVersion = 0x2091;
    const int GlxContextMinorVersion = 0x2092;
    const int GlxContextProfileMask = 0x9126;
    const int GlxContextCoreProfileBit = 0x1;

    // Set by the X error handler while a trial context is made (main thread only).
    static bool s_xError;

    readonly IntPtr _x11;
    readonly IntPtr _gl;
    IntPtr _connection;

    DisplayProbe(IntPtr x11, IntPtr gl, IntPtr connection)
    {
        _x11 = x11;
        _gl = gl;
        _connection = connection;
    }

    /// <summary>
    /// Connects to the display and checks that it serves GLX and gives the OpenGL context raylib
    /// asks for. Answers false, with why, when no window could be opened on it; on true the probe
    /// holds its connection until disposed.
    /// </summary>
    public static bool TryOpen([NotNullWhen(true)] out DisplayProbe? probe, [NotNullWhen(false)] out string? problem)
    {
        probe = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            problem = "libX11.so.6 could not be loaded";
            return false;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out _))
        {
            NativeLibrary.Free(x11);
            problem = "libX11.so.6 lacks XOpenDisplay";
            return false;
        }
        // The name is passed rather than left for libX11 to read, so the answer follows this
        // process's view of DISPLAY (the one raylib inherits at start-up).
        byte[] name = Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* namePointer = name)
        {
            connection = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(namePointer);
        }
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            problem = $"the X display {display} does not answer";
            return false;
        }
        // The same library GLFW loads for its contexts.
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            new DisplayProbe(x11, IntPtr.Zero, connection).Dispose();
            problem = "libGL.so.1 (OpenGL) could not be loaded";
            return false;
        }
        var candidate = new DisplayProbe(x11, gl, connection);
        problem = candidate.FindGlxProblem(display);
        if (problem is not null)
        {
            candidate.Dispose();
            return false;
        }
        probe = candidate;
        return true;
    }

    /// <summary>
    /// After raylib opened its window: null when this thread has a current GL context and raylib
    /// loaded its GL entry points; otherwise what is missing. Drawing without them would call
    /// through null function pointers.
    /// </summary>
    public string? FindContextProblem(IntPtr raylib)
    {
        if (!NativeLibrary.TryGetExport(_gl, "glXGetCurrentContext", out IntPtr current))
        {
            return "libGL.so.1 lacks glXGetCurrentContext";
        }
        if (((delegate* unmanaged[Cdecl]<IntPtr>)current)() == IntPtr.Zero)
        {
            return "the window has no current OpenGL context";
        }
        IntPtr getString = LoadedEntryPoint(raylib, "glGetString");
        if (getString == IntPtr.Zero)
        {
            return "the OpenGL functions were not loaded";
        }
        if (((delegate* unmanaged[Cdecl]<uint, byte*>)getString)(GlVersion) == null)
        {
            return "the OpenGL context answers no version";
        }
        return null;
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero)
        {
            return;
        }
        // The display goes first: closing it runs GLX's clean-up hooks, which live in libGL.
        _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_connection);
        _connection = IntPtr.Zero;
        if (_gl != IntPtr.Zero)
        {
            NativeLibrary.Free(_gl);
        }
        NativeLibrary.Free(_x11);
    }

    string? FindGlxProblem(string display)
    {
        if (!NativeLibrary.TryGetExport(_gl, "glXQueryExtension", out IntPtr queryExtension)
            || !NativeLibrary.TryGetExport(_gl, "glXQueryVersion", out IntPtr queryVersion))
        {
            return "libGL.so.1 lacks GLX";
        }
        int errorBase, eventBase;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExtension)(_connection, &errorBase, &eventBase) == 0)
        {
            return $"the X display {display} has no GLX extension, so OpenGL cannot draw on it";
        }
        int major, minor;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryVersion)(_connection, &major, &minor) == 0)
        {
            return $"the X display {display} does not tell its GLX version";
        }
        if (major < MinimumGlxMajor || (major == MinimumGlxMajor && minor < MinimumGlxMinor))
        {
            return $"the X display {display} has GLX {major}.{minor}; {MinimumGlxMajor}.{MinimumGlxMinor} is needed";
        }
        return FindContextCreationProblem(display);
    }

    // Makes (and drops) a context like the one GLFW will make for raylib: when GLFW fails there,
    // raylib crashes, so a driver or server that cannot give one has to be found before.
    string? FindContextCreationProblem(string display)
    {
        if (!NativeLibrary.TryGetExport(_x11, "XDefaultScreen", out IntPtr defaultScreen)
            || !NativeLibrary.TryGetExport(_x11, "XFree", out IntPtr free)
            || !NativeLibrary.TryGetExport(_x11, "XSync", out IntPtr sync)
            || !NativeLibrary.TryGetExport(_x11, "XSetErrorHandler", out IntPtr setErrorHandler)
            || !NativeLibrary.TryGetExport(_gl, "glXQueryExtensionsString", out IntPtr queryExtensions)
            || !NativeLibrary.TryGetExport(_gl, "glXChooseFBConfig", out IntPtr chooseConfig)
            || !NativeLibrary.TryGetExport(_gl, "glXDestroyContext", out IntPtr destroyContext))
        {
            return "libX11.so.6 or libGL.so.1 lacks a function GLX needs";
        }
        int screen = ((delegate* unmanaged[Cdecl]<IntPtr, int>)defaultScreen)(_connection);
        byte* extensions = ((delegate* unmanaged[Cdecl]<IntPtr, int, byte*>)queryExtensions)(_connection, screen);
        string known = extensions == null ? "" : Marshal.PtrToStringUTF8((IntPtr)extensions) ?? "";
        if (!HasWord(known, "GLX_ARB_create_context") || !HasWord(known, "GLX_ARB_create_context_profile"))
        {
            return $"the X display {display} cannot make OpenGL {GlMajor}.{GlMinor} contexts (GLX_ARB_create_context_profile is missing)";
        }
        IntPtr createContext = LoadedEntryPoint(IntPtr.Zero, "glXCreateContextAttribsARB");
        if (createContext == IntPtr.Zero)
        {
            return "libGL.so.1 lacks glXCreateContextAttribsARB";
        }

        int* configAttributes = stackalloc int[]
        {
            GlxRenderType, GlxRgbaBit,
            GlxDrawableType, GlxWindowBit,
            GlxDoubleBuffer, 1,
            0,
        };
        int count = 0;
        IntPtr* configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(_connection, screen, configAttributes, &count);
        if (configs == null || count <= 0)
        {
            if (configs != null)
            {
                _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)free)((IntPtr)configs);
            }
            return $"the X display {display} offers no double-buffered RGBA frame buffer for OpenGL";
        }
        IntPtr config = configs[0];
        _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)free)((IntPtr)configs);

        int* contextAttributes = stackalloc int[]
        {
            GlxContextMajorVersion, GlMajor,
            GlxContextMinorVersion, GlMinor,
            GlxContextProfileMask, GlxContextCoreProfileBit,
            0,
        };
        // A refused context comes as an X error, which libX11's own handler answers by ending the
        // process; a handler of ours takes it while the trial runs.
        s_xError = false;
        IntPtr previous = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setErrorHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        IntPtr context;
        try
        {
            context = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createContext)(_connection, config, IntPtr.Zero, 1, contextAttributes);
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)sync)(_connection, 0);
            if (context != IntPtr.Zero)
            {
                ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)destroyContext)(_connection, context);
                _ = ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)sync)(_connection, 0);
            }
        }
        finally
        {
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setErrorHandler)(previous);
        }
        if (context == IntPtr.Zero || s_xError)
        {
            return $"the X display {display} gives no OpenGL {GlMajor}.{GlMinor} core context (the driver is too old, or the context would be indirect)";
        }
        return null;
    }

    static bool HasWord(string words, string word)
    {
        foreach (var part in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == word)
            {
                return true;
            }
        }
        return false;
    }

    // Called by libX11 for an X error; no exception may leave it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnXError(IntPtr display, IntPtr error)
    {
        s_xError = true;
        return 0;
    }

    // Raylib's loader keeps each GL function in an exported pointer named after it; this reads the
    // one raylib will call. A raylib built without those exports is answered through GLX instead.
    IntPtr LoadedEntryPoint(IntPtr raylib, string function)
    {
        if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + function, out IntPtr slot))
        {
            return *(IntPtr*)slot;
        }
        if (!NativeLibrary.TryGetExport(_gl, "glXGetProcAddressARB", out IntPtr getProcAddress))
        {
            return IntPtr.Zero;
        }
        byte[] name = Encoding.ASCII.GetBytes(function + "\0");
        fixed (byte* namePointer = name)
        {
            return ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProcAddress)(namePointer);
        }
    }
}
