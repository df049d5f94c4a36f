using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Odonata.Bench;

/// <summary>
/// Starts the game's executable with a mark file it writes when the moment to measure comes, waits
/// for the file, reads it, and ends the game. The time is ours, from starting the process to the file.
/// The game is ended as a player's closing of its window ends it (a quit signal): what a first
/// start paints behind its first scene is then stored, as a player's first session stores it,
/// and the next run starts warm. Only a game that does not end in time is killed.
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
            if (!Quit(p)) p.Kill();
            p.WaitForExit();
            File.Delete(mark);
        }
    }

    // A quit signal, then up to half a minute for the game to store what it keeps and end.
    private static bool Quit(Process p)
    {
        if (p.HasExited) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        const int quitSignal = 15; // SIGTERM
        return kill(p.Id, quitSignal) == 0 && p.WaitForExit(TimeSpan.FromSeconds(30));
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int kill(int pid, int signal);
}
