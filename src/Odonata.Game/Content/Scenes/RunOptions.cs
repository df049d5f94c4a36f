using Odonata.Game.Automation;
using Odonata.Game.Platform;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// What the command line asks of this run, handed to every scene builder. The game reads the
/// switches; the engine never does.
/// </summary>
public sealed class RunOptions
{
    /// <summary>No window: a simulation or a test.</summary>
    public bool Headless { get; init; }

    /// <summary>sim --bot: a scripted player is to fly the missions.</summary>
    public bool Bot { get; init; }

    /// <summary>
    /// A playback of a flight the autopilot flew: its objects are made but left empty (the input
    /// it gave is in the recording), so every object after them gets the number it had.
    /// </summary>
    public bool BotPlaceHolders { get; init; }

    /// <summary>sim --god: the player is not to lose lives.</summary>
    public bool God { get; init; }

    /// <summary>--test-menu: the hub shows the button of its test menu. A plain start never does.</summary>
    public bool TestMenu { get; init; }

    /// <summary>
    /// Where painted art and synthesised sound are kept between runs, when not in the data folder
    /// (a simulation's data folder is thrown away, its content cache need not be).
    /// </summary>
    public string? ContentCacheDirectory { get; init; }

    /// <summary>
    /// Each mission is recorded into the data folder's replays and logged in its log of missions
    /// (when the engine has a data folder). Off for a playback; a run's demo flights switch it off
    /// for their missions alone through <see cref="Replays.MissionRecorder.Off"/>.
    /// </summary>
    public bool Record { get; init; } = true;

    /// <summary>Where the mission controller tells how each mission went.</summary>
    public IMissionReporter Missions { get; init; } = new MissionLog();

    /// <summary>--offline, --cloud-dir and --date: the device and the game service as this run has them.</summary>
    public PlatformSettings Platform { get; init; } = new();
}
