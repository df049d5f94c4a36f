using System.Diagnostics;

namespace Odonata.Bench;

/// <summary>
/// Starts the game's executable with a mark file it writes when the moment to measure comes, waits
/// for the file, reads it, and ends the game. The time is ours, from starting the process to the file.
/// </summary>
internal static class MarkedRun
{
    public static T Run<T>(string exe, string[] args, Func<string, string[]> markArgs, TimeSpan limit, TimeSpan poll, string moment,
        Func<string, TimeSpan, T> read)
    {
        var mark = Path.Combine(Path.GetTempPath(), $"odonata-mark-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in markArgs(mark)) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Drained so that a chatty game never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            while (!File.Exists(mark))
            {
                if (p.HasExited) throw new InvalidOperationException($"the game ended ({p.ExitCode}) before {moment}: {string.Join(' ', args)}");
                if (watch.Elapsed > limit) throw new TimeoutException($"no {moment} in {limit.TotalSeconds:0} s");
                Thread.Sleep(poll);
            }
            return read(mark, watch.Elapsed);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            File.Delete(mark);
        }
    }
}
