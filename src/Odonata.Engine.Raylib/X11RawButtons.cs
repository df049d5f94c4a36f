using System.Runtime.InteropServices;

namespace Odonata.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, from the X server's XInput2 raw
/// events on a connection of our own. GLFW keeps only the button's state at each poll, so a click
/// whose press and release arrive together (a touchpad's tap-to-click) leaves no trace there; raw
/// events reach any client that asks for them on the root window, whichever window they were meant for,
/// so each press is checked against the pointer: on one of this process's windows, topmost there.
/// </summary>
internal sealed unsafe partial class X11RawButtons
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nuint _root;
    private readonly nuint _pidAtom;
    private readonly int _pid = Environment.ProcessId;
    private readonly byte[] _buttonMap = new byte[32];
    private int _buttons;
    // Windows already found to be ours, and ones found not to be: a press asks about the same few.
    private readonly HashSet<nuint> _ours = new();
    private readonly HashSet<nuint> _notOurs = new();

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        fixed (byte* map = _buttonMap) _buttons = XGetPointerMapping(display, map, _buttonMap.Length);
    }

    /// <summary>Listens on <paramref name="display"/> (a connection of our own), or null where XInput 2 is not to be had.</summary>
    public static X11RawButtons? Open(nint display)
    {
        if (display == 0) return null;
        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0) return null;
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return null;
            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XIRawButtonPress - 8);
            bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return null;
            XFlush(display);
            HandleErrors(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Appends what arrived since the last call, in order: each left-button change with whether it
    /// is ours to deliver (a press on one of our windows while <paramref name="focused"/>; every release).
    /// </summary>
    public void Drain(List<(bool Down, bool Ours)> into, bool focused)
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (cookie->EvType is not (XIRawButtonPress or XIRawButtonRelease)) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (Logical(raw->Detail) != 1) continue;
                var down = cookie->EvType == XIRawButtonPress;
                into.Add((down, !down || (focused && PointerOnOurWindow())));
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    private static nint s_display;
    private static nint s_previousHandler;
    private static bool s_handling;

    /// <summary>
    /// A window asked about can be gone by the time the question arrives; Xlib's own answer to that
    /// error ends the process. Errors on our connection are let pass; others go where they went before
    /// (GLFW sets its own handler around its calls and puts ours back).
    /// </summary>
    private static void HandleErrors(nint display)
    {
        s_display = display;
        // Once a process: a second window must not find our handler as the one before it.
        if (s_handling) return;
        s_handling = true;
        s_previousHandler = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (display == s_display || s_previousHandler == 0) return 0;
        return ((delegate* unmanaged[Cdecl]<nint, nint, int>)s_previousHandler)(display, error);
    }

    // Raw events name the physical button; a left-handed mapping makes another one the left.
    private int Logical(int physical) => physical >= 1 && physical <= _buttons ? _buttonMap[physical - 1] : physical;

    /// <summary>Walks down from the root through the windows under the pointer: one of them must be ours.</summary>
    private bool PointerOnOurWindow()
    {
        var window = _root;
        for (var depth = 0; depth < 8; depth++)
        {
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) return false;
            if (IsOurs(child)) return true;
            window = child;
        }
        return false;
    }

    private bool IsOurs(nuint window)
    {
        if (_ours.Contains(window)) return true;
        if (_notOurs.Contains(window)) return false;
        var ours = false;
        if (_pidAtom != 0
            && XGetWindowProperty(_display, window, _pidAtom, 0, 1, false, 6 /* XA_CARDINAL */, out _, out var format, out var items, out _, out var data) == 0
            && data != 0)
        {
            ours = format == 32 && items >= 1 && (int)Marshal.ReadIntPtr(data) == _pid;
            XFree(data);
        }
        (ours ? _ours : _notOurs).Add(window);
        return ours;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint requestedType, out nuint actualType, out int actualFormat,
        out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
