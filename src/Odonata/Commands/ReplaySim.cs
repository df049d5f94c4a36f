/*
 * Runs a recorded mission without a screen and judges whether it ended the same way. ReplaySim.Run
 * loads the file, logs into a temporary folder, steps a ReplayPlayback until it has no more frames
 * and pairs its result with the recorded one in a ReplayCheck. That check travels inside the
 * SimResult to the report and also decides the printed verdict and the exit code. Exceptions
 * thrown by the game fail the run whatever the verdict.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Odonata.Engine;
using Odonata.Game.Automation;
using Odonata.Game.Replays;

namespace Odonata.Commands;

/// <summary>How a replayed mission ended against how it was recorded, for the report.</summary>
internal sealed record ReplayCheck(string File, Replay Replay, ReplayResult Played)
{
    public bool Reproduced => ReplayPlayback.Matches(Replay.Result, Played);

    /// <summary>
    /// Writes a named property, so the writer must already be inside an open JSON object.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("replay");
        w.WriteString("file", File);
        w.WriteString("build", Replay.Build);
        w.WriteString("origin", Replay.Origin);
        // The Z is copied as a plain letter and nothing is converted here, so RecordedUtc must
        // already be in UTC.
        w.WriteString("recorded", Replay.RecordedUtc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        w.WriteNumber("level", Replay.Level);
        w.WriteBoolean("bot", Replay.Bot);
        w.WriteStartArray("assists");
        foreach (var a in Replay.Assists) w.WriteStringValue(a);
        w.WriteEndArray();
        w.WriteNumber("frames", Replay.Frames.Count);
        w.WritePropertyName("seconds");
        Json.Number(w, Math.Round(Replay.Seconds, 6));
        w.WriteBoolean("reproduced", Reproduced);
        Result(w, "expected", Replay.Result);
        Result(w, "played", Played);
        w.WriteEndObject();
    }

    /// <summary>
    /// Expected and played results share this shape, so a reader of the report can compare them
    /// field by field.
    /// </summary>
    private static void Result(Utf8JsonWriter w, string name, ReplayResult r)
    {
        w.WriteStartObject(name);
        w.WriteString("outcome", SimResult.OutcomeName(r.Outcome));
        w.WriteNumber("score", r.Score);
        w.WriteNumber("lives", r.Lives);
        w.WriteNumber("lost", r.Lost);
        w.WriteStartArray("hero");
        Json.Number(w, r.Hero.X);
        Json.Number(w, r.Hero.Y);
        Json.Number(w, r.Hero.Z);
        w.WriteEndArray();
        w.WritePropertyName("gameSeconds");
        Json.Number(w, r.GameSeconds);
        w.WriteEndObject();
    }
}

/// <summary>
/// `odonata sim --replay FILE`: plays a recorded mission headless, as fast as the machine allows,
/// and checks that it ends as it was recorded (exit 1 when it does not, 2 when the file is refused).
/// </summary>
internal static class ReplaySim
{
    public static int Run(CliContext ctx, SimArgs a)
    {
        // The caller must come here only when a replay file was given.
        var file = a.Replay!;
        Replay replay;
        try
        {
            replay = ReplayFile.Load(file);
        }
        catch (ReplayRefusedException e)
        {
            throw new UsageException($"replay refused: {e.Message}");
        }

        var logDir = Directory.CreateTempSubdirectory("odonata-replay-").FullName;
        // Deleting waits for the exit because the log in this folder is in use during the run. On
        // Cli.Failed the folder stays, so the log named in the error message can still be read.
        ctx.AtExit.Add(code =>
        {
            if (code != Cli.Failed) TryDelete(logDir);
        });
        Log.ToStderr = false;
        ctx.OpenLog(logDir);
        Log.Info($"sim --replay {file}: level {replay.Level}, {replay.Frames.Count} frames, recorded {replay.RecordedUtc:u} in {replay.Origin}");

        // Started before the playback is set up, so the wall time covers building the engine and
        // shutting it down as well as the frames.
        var wall = Stopwatch.StartNew();
        // A null cache folder is allowed; the art is then painted afresh.
        using var playback = ReplayPlayback.Start(replay, ctx.Scenes.Install, screen: null, contentCache: RunSetup.UserCacheFolder());
        var engine = playback.Engine;
        var mark = new StartupMark(a.StartupMark);
        while (playback.Step()) mark.AfterFrame();
        // Taken before Shutdown, so the comparison sees the mission as its last frame left it.
        var played = playback.Result();
        var check = new ReplayCheck(Path.GetFileName(file), replay, played);
        // Comes before the SimResult is built, so whatever shutting down does to the preferences
        // or the exception count is included there. The engine is still readable, as the playback
        // is disposed only when Run returns.
        engine.Shutdown();
        wall.Stop();

        var result = new SimResult(replay.Start.Seed, Math.Round(engine.Clock.GameTime, 6), engine.Clock.FrameCount, wall.Elapsed.TotalSeconds,
            engine.ActiveScene.Name, [engine.ActiveScene.Name], playback.Missions.Missions, engine.ExceptionCount, engine.Prefs.Snapshot(), replay.Assists) { Replay = check };
        // Written before the verdict is acted on, so a run that threw or ended differently still
        // leaves its report.
        if (a.ReportPath is not null)
        {
            try
            {
                result.Save(a.ReportPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"--report: cannot write '{a.ReportPath}': {e.Message}");
            }
        }

        var r = played;
        ctx.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay of level {replay.Level}: {SimResult.OutcomeName(r.Outcome)}, score {r.Score}, lost {r.Lost}, lives {r.Lives}, {replay.Frames.Count} frames in {result.WallSeconds:0.###} s wall: {(check.Reproduced ? "as recorded" : "NOT as recorded")}"));
        // Checked before Reproduced: a run that threw fails even when its ending matches.
        if (engine.ExceptionCount > 0)
        {
            // The count can be above zero with no message kept, hence the "?".
            var first = engine.ExceptionMessages.Count > 0 ? engine.ExceptionMessages[0] : "?";
            ctx.Err.WriteLine($"odonata: the game threw {engine.ExceptionCount} exception(s), first: {Values.OneLine(first)} (log: {Log.FilePath})");
            return Cli.Failed;
        }
        if (check.Reproduced) return Cli.Ok;
        var x = replay.Result;
        // Prints both endings in full, hero position and game time included, since they may differ
        // in a single field.
        ctx.Err.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"odonata: the replay did not end as recorded: recorded {SimResult.OutcomeName(x.Outcome)}, score {x.Score}, lost {x.Lost}, lives {x.Lives}, hero {x.Hero}, {x.GameSeconds} s; played {SimResult.OutcomeName(r.Outcome)}, score {r.Score}, lost {r.Lost}, lives {r.Lives}, hero {r.Hero}, {r.GameSeconds} s"));
        return Cli.Failed;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            // A folder that is already gone raises DirectoryNotFoundException, an IOException, and
            // so passes quietly.
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is not worth failing a finished run for.
        }
    }
}
