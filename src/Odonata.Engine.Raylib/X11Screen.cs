using System.Runtime.InteropServices;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Raylib;

/// <summary>
/// What raylib cannot tell before it crashes or after it opens: whether there is an X display to open a
/// window on, and the desktop's work area (the screen less its panels) from the window manager.
/// </summary>
internal static partial class X11Screen
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// Throws when a window cannot open: no display named, the named one does not answer, or it has no GLX.
    /// Raylib would go on to set up OpenGL without a context and crash inside InitWindow.
    /// </summary>
    /// <remarks>
    /// Xlib's threading is set up first, as GLFW will (it must come before any other Xlib call), and the probe's
    /// connection stays open until the window has closed: closing it while GLFW opens its own crashed at random.
    /// </remarks>
    public static nint EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return 0;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        // Raylib's GLFW speaks X11 only: a Wayland desktop serves it through XWayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(name))
            throw new BackendUnavailableException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "cannot open a window: no display (DISPLAY is not set)"
                : "cannot open a window: no X display (DISPLAY is not set; on Wayland the game needs XWayland)");
        nint display;
        try
        {
            XInitThreads();
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib here to ask: raylib's own attempt is all there is.
            return 0;
        }
        if (display == 0)
            throw new BackendUnavailableException($"cannot open a window: the display '{name}' does not answer");
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            XCloseDisplay(display);
            throw new BackendUnavailableException($"cannot open a window: the display '{name}' has no OpenGL (GLX)");
        }
        return display;
    }

    public static void Close(nint display)
    {
        if (display != 0) XCloseDisplay(display);
    }

    /// <summary>The work area the window manager publishes (_NET_WORKAREA), or null without one. Only once the window is open.</summary>
    public static ScreenRect? WorkArea()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Open();
        if (display == 0) return null;
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", true);
            if (atom == 0) return null;
            var status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, false, 6 /* XA_CARDINAL */,
                out _, out var format, out var items, out _, out var data);
            if (status != 0 || data == 0) return null;
            try
            {
                if (format != 32 || items < 4) return null;
                // Format 32 arrives as C longs.
                var v = new long[4];
                for (var i = 0; i < 4; i++) v[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
                return v[2] > 0 && v[3] > 0 ? new ScreenRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static nint Open()
    {
        try
        {
            return XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport(Library)]
    private static partial int XInitThreads();

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint requestedType, out nuint actualType, out int actualFormat,
        out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);
}
