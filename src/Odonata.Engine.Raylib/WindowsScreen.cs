/*
 * Asks user32 for the desktop work area and converts its edges to a position and size, with null
 * for any failed or empty answer.
 */
using System.Runtime.InteropServices;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Raylib;

/// <summary>The primary monitor's work area on Windows (the screen less the taskbar), which raylib does not give.</summary>
internal static partial class WindowsScreen
{
    private const uint SpiGetWorkArea = 0x0030;

    /// <summary>
    /// Native code fills this by position, so the four ints must keep their order.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    public static ScreenRect? WorkArea()
    {
        if (!OperatingSystem.IsWindows()) return null;
        try
        {
            // Edges 0, 40, 1920, 1080 become origin 0, 40 and size 1920 by 1040.
            return SystemParametersInfo(SpiGetWorkArea, 0, out var r, 0) && r.Right > r.Left && r.Bottom > r.Top
                ? new ScreenRect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// LibraryImport does not try suffixes, so the W name is spelled out.
    /// </summary>
    [LibraryImport("user32.dll", EntryPoint = "SystemParametersInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfo(uint action, uint param, out Rect rect, uint winIni);
}
