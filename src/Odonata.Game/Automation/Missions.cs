namespace Odonata.Game.Automation;

public enum MissionOutcome
{
    /// <summary>Still being flown when the run ended.</summary>
    None,
    Won,
    Failed,
}

/// <summary>One mission as its controller last reported it.</summary>
public sealed class MissionRecord
{
    public MissionRecord(int level) => Level = level;

    public int Level { get; }
    public MissionOutcome Outcome { get; set; }
    public int Score { get; set; }
    public int Lives { get; set; }
    public int Lost { get; set; }

    /// <summary>Guests that set out, and how many of them were destroyed.</summary>
    public int Guests { get; set; }
    public int GuestsLost { get; set; }

    /// <summary>Wingmen that set out, and how many were shot down.</summary>
    public int Wingmen { get; set; }
    public int WingmenLost { get; set; }

    /// <summary>The assist options that were on when it started, by their short names; none for the game as designed.</summary>
    public IReadOnlyList<string> Assists { get; set; } = [];

    /// <summary>Bonuses shot open, by kind.</summary>
    public Dictionary<string, int> Bonuses { get; } = new(StringComparer.Ordinal);

    /// <summary>What became of the enemies, when the autopilot flew it and kept count.</summary>
    public EnemyCensus? Census { get; set; }
}

/// <summary>
/// Where the game's mission controller reports: it begins a record when a mission starts and keeps
/// its score, lives and outcome up to date, so a run cut short still shows how far it got.
/// </summary>
public interface IMissionReporter
{
    MissionRecord Begin(int level);
}

/// <summary>Keeps every mission of the run in the order they began.</summary>
public sealed class MissionLog : IMissionReporter
{
    private readonly List<MissionRecord> _missions = new();

    public IReadOnlyList<MissionRecord> Missions => _missions;

    public MissionRecord Begin(int level)
    {
        var record = new MissionRecord(level);
        _missions.Add(record);
        return record;
    }
}
