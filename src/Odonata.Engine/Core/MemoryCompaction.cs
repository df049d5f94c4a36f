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

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
