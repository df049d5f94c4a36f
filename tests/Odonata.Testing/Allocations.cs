namespace Odonata.Testing;

/// <summary>Managed bytes a piece of steady work allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="tries"/> times and returns the fewest bytes
    /// one run allocated. The runtime now and then allocates on the test's thread while it warms
    /// up a method (more so with every core busy running other tests); that lands in one window.
    /// Work that allocates on every frame shows in all of them.
    /// </summary>
    public static long Fewest(Action window, int tries = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < tries && fewest > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
