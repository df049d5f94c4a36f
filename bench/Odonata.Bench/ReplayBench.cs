/*
 * Measures how long a recorded mission takes to play back from nothing to its end. One flight is
 * recorded into a temporary folder and loaded once; each round then starts its own playback engine
 * on it and runs it through, so the rounds share the recording but no engine. Each round also
 * compares its result with the recorded one, because a fast seek that ends elsewhere is no seek.
 * The folder is removed even when a round throws.
 */
using System.Diagnostics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Replays;

namespace Odonata.Bench;

/// <summary>
/// A seek to the end of a level-20 replay, as the window's seek runs it: a fresh playback engine,
/// then every recorded frame headless. The recording is the autopilot's whole flight of the
/// bench's mission (level 20, seed 1, god mode so it lasts to the boss's end).
/// </summary>
public static class ReplayBench
{
    /// <summary>
    /// The start is part of the seek, so the two medians overlap and are not to be added.
    /// Reproduced covers the rounds together.
    /// </summary>
    public sealed record Figures(
        int Level, double RecordedSeconds, int Frames, long Bytes, double BytesPerMinute,
        double StartSecondsMedian, double SeekSecondsMedian, double[] SeekSeconds, bool Reproduced);

    public static Figures Run(int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("odonata-replay-bench-").FullName;
        try
        {
            var file = Record(folder);
            var replay = ReplayFile.Load(file);
            var catalog = new SceneCatalog();
            GameContent.AddTo(catalog);
            var seeks = new double[rounds];
            var starts = new double[rounds];
            var reproduced = true;
            for (var r = 0; r < rounds; r++)
            {
                // One watch runs through both readings: a start read at 0.4 s and an end at 2.9 s
                // give a seek of 2.9, not 2.5.
                var watch = Stopwatch.StartNew();
                using var playback = ReplayPlayback.Start(replay, catalog.Install, screen: null, contentCache: MissionBench.CacheFolder);
                starts[r] = watch.Elapsed.TotalSeconds;
                var result = playback.RunToEnd();
                seeks[r] = watch.Elapsed.TotalSeconds;
                // The &= makes a failure stick: one round with another result, or with an
                // exception counted by its engine, leaves the flag false whatever later rounds do.
                reproduced &= ReplayPlayback.Matches(replay.Result, result) && playback.Engine.ExceptionCount == 0;
            }
            var bytes = new FileInfo(file).Length;
            // Dividing the seconds by 60 gives minutes: 300,000 bytes for 150 recorded seconds are
            // 120,000 a minute.
            return new Figures(MissionBench.Level, Math.Round(replay.Seconds, 3), replay.Frames.Count, bytes, Math.Round(bytes / (replay.Seconds / 60), 0),
                Median(starts), Median(seeks), seeks.Select(s => Math.Round(s, 3)).ToArray(), reproduced);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(double[] values)
    {
        // An even count has no middle value, so the two around it are averaged: 1, 2, 4, 10 give
        // 3. The sort works on a copy, which keeps SeekSeconds in the order of the rounds.
        var sorted = values.Order().ToArray();
        return Math.Round(sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2, 3);
    }

    /// <summary>Flies the bench mission to its end with the recorder on; the replay's path.</summary>
    private static string Record(string folder)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, MissionBench.Level);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        // The braces end the engine's life before the folder is listed below.
        using (var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = MissionBench.Seed }))
        {
            var catalog = new SceneCatalog();
            GameContent.AddTo(catalog);
            var options = new RunOptions { Headless = true, God = true, Bot = true, ContentCacheDirectory = MissionBench.CacheFolder, Missions = new MissionLog() };
            catalog.Install(engine, options);
            MissionRecorder.Install(engine, folder, options);
            // Frames run until the mission gives way to another scene; 800 seconds of game time
            // bound a flight that does not get there.
            engine.Scenes.Start(MissionScene.Name);
            while (engine.ActiveScene.Name == MissionScene.Name && engine.Clock.GameTime < 800) engine.RunFrame();
        }
        // The caller passes a newly made folder, so the entries come from this flight alone.
        return ReplayLibrary.List(folder)[0];
    }
}
