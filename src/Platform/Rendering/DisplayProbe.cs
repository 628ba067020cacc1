using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Rendering;

/// <summary>
/// Tells whether an X display can be reached before raylib is asked for a window: raylib's
/// start-up goes on after its platform layer fails and then crashes the process, so a missing
/// display has to be caught here to become an ordinary error. Raylib's Linux build speaks X11
/// only (a Wayland desktop serves it through XWayland).
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why there is none.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return "libX11.so.6 could not be loaded";
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                return "libX11.so.6 lacks XOpenDisplay";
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
                return $"the X display {display} does not answer";
            }
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
