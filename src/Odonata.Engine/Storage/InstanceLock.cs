namespace Odonata.Engine.Storage;

/// <summary>
/// One running game per data folder: an exclusive lock on <c>odonata.lock</c> in it. The system gives the
/// lock back when the process ends, however it ends, so a crash never leaves the folder locked. Two games
/// on one folder would each keep their own coins in memory and the last to write would lose the other's.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "odonata.lock";

    private readonly FileStream? _stream;

    private InstanceLock(FileStream? stream) => _stream = stream;

    /// <summary>False when the folder takes no lock file (read-only): nothing could be saved there anyway.</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>
    /// Takes the folder's lock, or returns null when another running game holds it. A folder where the lock
    /// file cannot be made gives a lock that holds nothing, with one log line.
    /// </summary>
    public static InstanceLock? TryTake(string dataDirectory)
    {
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows: both belong to the
            // open file, which the system closes with the process.
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder that already has the file still takes the lock through a read-only handle.
            try
            {
                if (File.Exists(path))
                    return new InstanceLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // As below.
            }
            Log.Warn($"cannot lock {path} ({e.Message}); another copy of the game on this folder would go unnoticed");
            return new InstanceLock(null);
        }
    }

    // A held flock comes back as EWOULDBLOCK (11 on Linux, 35 on macOS); Windows says sharing or lock violation.
    private static bool IsHeldElsewhere(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || (e.HResult & 0xFFFF) == (OperatingSystem.IsMacOS() ? 35 : 11) && !OperatingSystem.IsWindows();

    public void Dispose() => _stream?.Dispose();
}
