using System.Runtime.InteropServices;

namespace Odonata.Engine;

/// <summary>
/// Work that may take every idle core but must never take the game's frames from it: threads of
/// their own at the lowest priority the system gives a user (niced on Linux, where .NET leaves a
/// thread's priority alone), so the main thread and the GL driver's threads always run first.
/// </summary>
public static class BackgroundWork
{
    private static bool _noNice;

    /// <summary>
    /// Runs <paramref name="body"/> for 0 .. <paramref name="count"/> - 1, taken in that order, one at
    /// a grab, on low-priority threads, one a core; returns when all are done and rethrows the first fault.
    /// </summary>
    public static void For(int count, Action<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (count <= 0) return;
        var next = -1;
        Exception? fault = null;
        var threads = new Thread[Math.Min(count, Environment.ProcessorCount)];
        for (var t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                Lower();
                int i;
                while (Volatile.Read(ref fault) is null && (i = Interlocked.Increment(ref next)) < count)
                {
                    try
                    {
                        body(i);
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref fault, e, null);
                    }
                }
            })
            {
                IsBackground = true,
                Name = "background work",
                Priority = ThreadPriority.Lowest,
            };
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        if (fault is not null) throw new AggregateException(fault);
    }

    /// <summary>Lowers the calling thread to the lowest user priority (best effort).</summary>
    public static void Lower()
    {
        Thread.CurrentThread.Priority = ThreadPriority.Lowest;
        if (!OperatingSystem.IsLinux() || _noNice) return;
        try
        {
            const int whichProcess = 0; // PRIO_PROCESS: on Linux a thread id names one thread
            _ = setpriority(whichProcess, gettid(), 19);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noNice = true;
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int setpriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int gettid();
}
