using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Rendering;

// Keeping the window within the sizes the app's views are laid out for. The window manager is
// asked first, through the window's size hints (GLFW's size limits, and an aspect hint written
// straight into the X window's normal hints, as GLFW can only fix one exact aspect); a window
// that ends up outside them anyway (no window manager, as under Xvfb, or one that ignores hints)
// is put back at the next frame. A size the window manager keeps after being asked once is left
// alone, so the two never fight over it frame after frame.
public sealed unsafe partial class RaylibWindow
{
    // ICCCM's flag for the aspect fields of WM_NORMAL_HINTS.
    const long PAspect = 1 << 7;

    // The tallest shape asked for: well past any real screen, as the hint needs a lower bound too.
    const int TallestAspectWidth = 1;
    const int TallestAspectHeight = 100;

    WindowShape? _shape;
    (int Width, int Height) _askedFrom = (-1, -1);

    /// <summary>The limits set by <see cref="LimitSize"/>, or null.</summary>
    public WindowShape? Shape => _shape;

    /// <summary>
    /// Keeps the window at least the shape's minimum size and no wider than its widest aspect,
    /// from now on (a size outside them is corrected at the next frame).
    /// </summary>
    public void LimitSize(WindowShape shape)
    {
        _shape = shape;
        _askedFrom = (-1, -1);
        Raylib.SetWindowMinSize(shape.MinWidth, shape.MinHeight);
        if (OperatingSystem.IsLinux() && !HintAspect(shape))
        {
            Log(WindowLogSeverity.Warning, "size: the window manager could not be told the widest aspect; the window keeps it by itself");
        }
        KeepShape();
    }

    // Called at the start of every frame: the size polled at the end of the previous one is checked.
    void KeepShape()
    {
        if (_shape is not { } shape)
        {
            return;
        }
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        var (fitWidth, fitHeight) = shape.Fit(width, height);
        if (fitWidth == width && fitHeight == height)
        {
            _askedFrom = (-1, -1);
            return;
        }
        if (_askedFrom == (width, height))
        {
            return;
        }
        _askedFrom = (width, height);
        Raylib.SetWindowSize(fitWidth, fitHeight);
    }

    // Adds the aspect range to the window's WM_NORMAL_HINTS, keeping what GLFW wrote there.
    // GLFW rewrites the hints only when its own limits or the resizable flag change.
    static bool HintAspect(WindowShape shape)
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero
            || !NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr raylib))
        {
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(raylib, "GetWindowHandle", out IntPtr exported))
            {
                return false;
            }
            var getDisplay = NativeSymbols.Find(exported, "GetWindowHandle", "glfwGetX11Display");
            var getWindow = NativeSymbols.Find(exported, "GetWindowHandle", "glfwGetX11Window");
            if (getDisplay == IntPtr.Zero || getWindow == IntPtr.Zero
                || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            {
                return false;
            }
            try
            {
                IntPtr display = ((delegate* unmanaged[Cdecl]<IntPtr>)getDisplay)();
                nuint xWindow = ((delegate* unmanaged[Cdecl]<IntPtr, nuint>)getWindow)(window);
                if (display == IntPtr.Zero || xWindow == 0
                    || !NativeLibrary.TryGetExport(x11, "XAllocSizeHints", out IntPtr alloc)
                    || !NativeLibrary.TryGetExport(x11, "XGetWMNormalHints", out IntPtr get)
                    || !NativeLibrary.TryGetExport(x11, "XSetWMNormalHints", out IntPtr set)
                    || !NativeLibrary.TryGetExport(x11, "XFree", out IntPtr free)
                    || !NativeLibrary.TryGetExport(x11, "XFlush", out IntPtr flush))
                {
                    return false;
                }
                var hints = ((delegate* unmanaged[Cdecl]<SizeHints*>)alloc)();
                if (hints == null)
                {
                    return false;
                }
                long supplied;
                ((delegate* unmanaged[Cdecl]<IntPtr, nuint, SizeHints*, long*, int>)get)(display, xWindow, hints, &supplied);
                hints->Flags |= PAspect;
                hints->MinAspectX = TallestAspectWidth;
                hints->MinAspectY = TallestAspectHeight;
                hints->MaxAspectX = shape.WidestAspectWidth;
                hints->MaxAspectY = shape.WidestAspectHeight;
                ((delegate* unmanaged[Cdecl]<IntPtr, nuint, SizeHints*, void>)set)(display, xWindow, hints);
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)free)((IntPtr)hints);
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)flush)(display);
                return true;
            }
            finally
            {
                NativeLibrary.Free(x11);
            }
        }
        finally
        {
            NativeLibrary.Free(raylib);
        }
    }

    // Xutil.h's XSizeHints on LP64.
    [StructLayout(LayoutKind.Sequential)]
    struct SizeHints
    {
        public long Flags;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int MinWidth;
        public int MinHeight;
        public int MaxWidth;
        public int MaxHeight;
        public int WidthIncrement;
        public int HeightIncrement;
        public int MinAspectX;
        public int MinAspectY;
        public int MaxAspectX;
        public int MaxAspectY;
        public int BaseWidth;
        public int BaseHeight;
        public int Gravity;
    }
}
