/*
 * Opens a window on a recorded mission. Run loads the recording, claims the data folder, opens the
 * log, starts reading content and creates the window, then leaves control with a ReplayViewer
 * until that returns. Load turns a refused file into a UsageException, the form in which Run also
 * reports an empty path or a window that cannot open.
 */
using System.CommandLine;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Replays;
using Odonata.Hosting;

namespace Odonata.Commands;

/// <summary>
/// `odonata replay FILE`: a recorded mission in the window, with pause, four speeds and seeking.
/// The file is checked before anything else is opened; the player's store is never opened at all.
/// </summary>
internal sealed class ReplayCommand
{
    private readonly CliContext _ctx;
    private readonly Argument<string> _file = new("FILE") { Description = "A replay (the data folder's replays/ holds the last 50 missions)" };
    private readonly Option<string> _dataDir = new("--data-dir") { Description = "Data folder for the log and the painted art (default: ODONATA_DATA_DIR, else the user's data folder)", HelpName = "DIR" };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen" };
    private readonly Option<bool> _mute = new("--mute") { Description = "No sound" };

    public ReplayCommand(CliContext ctx)
    {
        _ctx = ctx;
        Command = new Command("replay", "Watch a recorded mission in a window: Space pauses, Left/Right step 5 s, Up/Down or 1-4 choose 1/4x, 1x, 4x, 16x, Home/End and the timeline seek, Esc closes")
        {
            _file, _dataDir, _fullscreen, _mute,
        };
        Command.SetAction(parsed => Run(parsed.GetValue(_file)!, parsed.GetValue(_dataDir), parsed.GetValue(_fullscreen), parsed.GetValue(_mute)));
    }

    public Command Command { get; }

    /// <summary>Loads a replay for watching; a refusal is the command line's one line.</summary>
    public static Replay Load(string file)
    {
        try
        {
            return ReplayFile.Load(file);
        }
        catch (ReplayRefusedException e)
        {
            throw new UsageException($"replay refused: {e.Message}");
        }
    }

    private int Run(string file, string? dataDirectory, bool fullscreen, bool mute)
    {
        var replay = Load(file);
        if (dataDirectory is { Length: 0 }) throw new UsageException("--data-dir: the path is empty");
        if (_ctx.Window is null)
        {
            _ctx.Err.WriteLine("no window backend yet");
            return Cli.Failed;
        }
        var dataDir = RunSetup.PrepareDataFolder(dataDirectory);
        // Held until Run returns, so `play` or a second `replay` on the same folder is refused
        // while the viewer is open. It is taken before the log is opened in that folder.
        using var instance = RunSetup.LockDataFolder(dataDir);
        _ctx.OpenLog(dataDir);
        // Not awaited here, so content is read while the window opens; the Install handed to the
        // viewer waits for it.
        _ = _ctx.Scenes.Preload(dataDir);
        IBackend backend;
        try
        {
            // The level comes from the recording, and no seed is given to the window options.
            backend = _ctx.Window(new PlayOptions(MissionScene.Name, replay.Level, dataDir, null, fullscreen, mute));
        }
        catch (BackendUnavailableException e)
        {
            // Turned off before logging, so the message goes to the log and reaches the user once,
            // through the exception.
            Log.ToStderr = false;
            Log.Error($"replay: {e.Message}");
            throw new UsageException(e.Message);
        }
        // The block disposes the window before the folder lock is released.
        using (backend)
        {
            Log.Info($"replay {file}: level {replay.Level}, {replay.Frames.Count} frames, {replay.Seconds:0.0} s, recorded {replay.RecordedUtc:u} in {replay.Origin}");
            new ReplayViewer(replay, backend, _ctx.Scenes.Install, dataDir).Run();
        }
        return Cli.Ok;
    }
}
