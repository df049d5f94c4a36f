using Odonata.Engine;

namespace Odonata.Game.Content;

/// <summary>Writes a content cache off the start-up path.</summary>
internal static class CacheWriter
{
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
        thread.Start();
        return done.Task;
    }
}
