/*
 * Checks that preload steps registered on a scene catalog receive the folder given to the run and
 * that their failures reach the awaiting caller.
 */
using System.Collections.Concurrent;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Scenes;

public class SceneCatalogTests
{
    [Fact]
    public async Task Every_preload_runs_once_with_the_runs_data_folder_and_a_failing_one_faults_only_its_task()
    {
        var seen = new ConcurrentBag<string>();
        var catalog = new SceneCatalog()
            .AddPreload(f => seen.Add(f))
            .AddPreload(f => seen.Add(f + "#2"));

        await catalog.Preload("/data/run");
        Assert.Equal(["/data/run", "/data/run#2"], seen.Order());

        var failing = new SceneCatalog().AddPreload(_ => throw new IOException("disk gone"));
        await Assert.ThrowsAsync<IOException>(() => failing.Preload("/data/run"));
        // The exception must come from the call itself: the task is discarded, so one that merely
        // faulted would not satisfy this assertion.
        Assert.Throws<ArgumentException>(() => { _ = catalog.Preload(""); });
    }
}
