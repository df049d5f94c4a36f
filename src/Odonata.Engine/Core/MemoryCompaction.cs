using System.Runtime;
using System.Runtime.InteropServices;

namespace Odonata.Engine;

/// <summary>
/// Hands memory freed in bulk (pictures let go once uploaded, the leftovers of painting) back to
/// the system: a full compacting collection, then the C heap's free pages where the C library can
/// return them. Blocks every thread for a moment; for after loading, not for every frame.
/// </summary>
public static class MemoryCompaction
{
    private static bool _noTrim;

    public static void Run()
    {
        // Finalizers free native memory (the painters' bitmaps among it) only after a collection found them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        try
        {
            // Large blocks a driver freed stay in the C heap's arenas until trimmed.
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    /// <summary>
    /// Caps the C heap's arenas: glibc gives each busy thread one of its own, and what the
    /// painters' many threads leave in theirs stays resident. Call first thing in the process.
    /// </summary>
    public static void LimitNativeArenas(int arenas = 4)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            const int arenaMax = -8; // M_ARENA_MAX
            _ = mallopt(arenaMax, arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to cap.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
