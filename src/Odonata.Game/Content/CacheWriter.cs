using Odonata.Engine;

namespace Odonata.Game.Content;

/// <summary>Writes a content cache off the start-up path.</summary>
internal static class CacheWriter
{
    private static readonly List<Task> Pending = new();

    /// <summary>
    /// Waits for every cache still being written: a command run in-process (the tests) must not
    /// return while its data folder is still being written into.
    /// </summary>
    public static void WaitForPending()
    {
        Task[] pending;
        lock (Pending) pending = Pending.ToArray();
        Task.WaitAll(pending);
    }

    /// <summary>
    /// Runs <paramref name="write"/> on a thread of its own; the task ends when it is done or has
    /// failed (a cache that cannot be written is only slower next time). A foreground thread, so
    /// the process waits for it at exit and even a short run leaves a whole copy.
    /// </summary>
    public static Task Start(string what, Action write)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                write();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"{what} cache not written: {e.Message}");
            }
            finally
            {
                done.SetResult();
            }
        })
        {
            IsBackground = false,
            Name = what + " cache",
            Priority = ThreadPriority.BelowNormal,
        };
        lock (Pending)
        {
            Pending.RemoveAll(t => t.IsCompleted);
            Pending.Add(done.Task);
        }
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Removes the copies of other content versions beside <paramref name="current"/> (folders
    /// or files named v1, v2, …): a new version leaves no dead weight behind. Best effort.
    /// </summary>
    public static void PruneOtherVersions(string current)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(current));
        if (parent is null || !Directory.Exists(parent)) return;
        var keep = Path.GetFileName(Path.GetFullPath(current));
        foreach (var entry in Directory.EnumerateFileSystemEntries(parent, "v*"))
        {
            var name = Path.GetFileName(entry);
            if (name == keep || name.Length < 2 || !name[1..].All(char.IsAsciiDigit)) continue;
            try
            {
                if (Directory.Exists(entry)) Directory.Delete(entry, true);
                else File.Delete(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"old content cache {entry} not removed: {e.Message}");
            }
        }
    }
}
