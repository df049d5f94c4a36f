/*
 * Checks that a data folder has one lock holder at a time, and that the lock comes free both on
 * Dispose and when the holding process is killed.
 */
using System.Diagnostics;
using Odonata.Engine.Storage;

namespace Odonata.Engine.Tests.Storage;

public sealed class InstanceLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_given_back()
    {
        using (var first = InstanceLock.TryTake(_folder.Path))
        {
            // A null lock also fails here, because the lifted value is then null and not true.
            Assert.True(first?.IsHeld);
            Assert.Null(InstanceLock.TryTake(_folder.Path));
        }
        using var again = InstanceLock.TryTake(_folder.Path);
        Assert.True(again?.IsHeld);
    }

    [Fact]
    public async Task A_killed_game_leaves_no_lock_behind()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Odonata.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { probe, "lock", _folder.Path })
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        try
        {
            // The child prints this line once it has the lock; trying earlier could succeed simply
            // because the child had not started.
            Assert.Equal("locked", await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.Null(InstanceLock.TryTake(_folder.Path));
        }
        finally
        {
            process.Kill();
            // Kill only requests the end, so the lock can be retried only after the process has
            // really exited.
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }

        using var after = InstanceLock.TryTake(_folder.Path);
        Assert.True(after?.IsHeld);
    }
}
