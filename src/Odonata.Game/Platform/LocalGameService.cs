using Odonata.Engine;

namespace Odonata.Game.Platform;

/// <summary>
/// The desktop's game service: the player is the operating-system user, signed in at once;
/// achievements and scores are kept by a <see cref="ServiceBook"/>; saved games are files in a
/// <see cref="CloudFolder"/>. Like a remote service it answers through callbacks on the main loop,
/// a frame after the call, except that an achievement report is confirmed before the call returns:
/// a local write is done by then, and the mission's honours board shows only what is confirmed.
/// One per engine; it outlives the scenes.
/// </summary>
public sealed class LocalGameService : EngineSystem
{
    public const string SavedGameFolder = "cloud";

    private readonly List<(long Due, Action Answer)> _answers = [];
    private readonly List<(long Due, Action Answer)> _running = [];
    private PlatformSettings _settings = new();
    private ServiceBook? _book;
    private CloudFolder? _cloud;
    private long _frame;
    private Func<DateTime>? _now;

    public LocalGameService()
    {
        PlayerName = System.Environment.UserName is { Length: > 0 } user ? user : "Player";
        PlayerId = "local:" + PlayerName;
    }

    public GameServiceIds Ids { get; private set; } = GameServiceIds.Default;

    public bool Offline => _settings.Offline;

    public bool IsSignedIn { get; private set; }

    public string PlayerId { get; }

    public string PlayerName { get; }

    /// <summary>Frames until an answer arrives (saved games, loads).</summary>
    public int AnswerFrames { get; set; } = 1;

    /// <summary>Frames until an achievement report is confirmed; 0 confirms it inside the call.</summary>
    public int ReportAnswerFrames { get; set; }

    /// <summary>The service's local time: the device's clock unless a test sets its own.</summary>
    public Func<DateTime> Now
    {
        get => _now ??= () => Engine.GetSystem<DeviceClock>().Now();
        set => _now = value;
    }

    /// <summary>The moment this run's played time counts from.</summary>
    public DateTime StartDataTime { get; set; } = DateTime.Now;

    public string? CloudDirectory => _cloud?.Directory;

    public int PendingAnswers => _answers.Count;

    public void Configure(PlatformSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _cloud = null;
        StartDataTime = Now();
    }

    // --- sign-in ---

    /// <summary>Signs the operating-system user in; completes at once.</summary>
    public void SignIn(Action<bool> done)
    {
        IsSignedIn = !Offline;
        done(IsSignedIn);
    }

    public void SignOut() => IsSignedIn = false;

    // --- saved games ---

    /// <summary>Opens saved game <paramref name="name"/>: the copy with the longest played time.</summary>
    public void OpenSavedGame(string name, Action<bool, SavedGameHandle?> done)
    {
        SavedGameHandle? handle = null;
        if (Usable() && Cloud() is { } cloud)
        {
            try
            {
                var game = cloud.Open(name, out var copies);
                handle = new SavedGameHandle(game, copies);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"game services: cannot open saved game '{name}' in {cloud.Directory}: {e.Message}");
            }
        }
        Answer(AnswerFrames, () => done(handle is not null, handle));
    }

    public void ReadSavedGame(SavedGameHandle handle, Action<bool, byte[]> done)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var ok = Usable();
        Answer(AnswerFrames, () => done(ok, ok ? handle.Game.Data : []));
    }

    public void CommitSavedGame(SavedGameHandle handle, TimeSpan playedTime, string description, byte[] data, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var ok = false;
        if (Usable() && Cloud() is { } cloud)
        {
            try
            {
                cloud.Commit(handle.Game.Name, playedTime, description, data, Now().ToUniversalTime(), handle.Copies);
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"game services: cannot write saved game '{handle.Game.Name}' in {cloud.Directory}: {e.Message}");
            }
        }
        Answer(AnswerFrames, () => done(ok));
    }

    // --- achievements and scores ---

    /// <summary>Reports progress on an achievement; 100 unlocks it.</summary>
    public void ReportProgress(string id, double progress, Action<bool> done)
    {
        var ok = Usable() && IsAchievement(id) && (progress < 100 || Book().Unlock(id, Now().ToUniversalTime()));
        Answer(ReportAnswerFrames, () => done(ok));
    }

    public void ReportScore(string board, long score, int level, Action<bool>? done = null)
    {
        var ok = Usable() && board == Ids.BestScore && Book().AddScore(board, new ScoreEntry(PlayerId, score, level, Now().ToUniversalTime()));
        if (done is not null) Answer(ReportAnswerFrames, () => done(ok));
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done)
    {
        IReadOnlyList<AchievementState> list = Usable() ? Achievements() : [];
        Answer(AnswerFrames, () => done(list));
    }

    /// <summary>The board's entries, one per player (its best), with the signed-in player's identifier.</summary>
    public void LoadScores(string board, Action<IReadOnlyList<ScoreEntry>, string> done)
    {
        IReadOnlyList<ScoreEntry> list = Usable() ? Book().Best(board, PlayerId, 1) : [];
        Answer(AnswerFrames, () => done(list, PlayerId));
    }

    /// <summary>Every achievement of the game with its state, for the game's own screen.</summary>
    public IReadOnlyList<AchievementState> Achievements()
    {
        var unlocked = Book().Unlocked;
        return [.. Ids.Achievements.Select(id => unlocked.TryGetValue(id, out var t) ? new AchievementState(id, true, t) : new AchievementState(id, false, null))];
    }

    /// <summary>The player's ten best scores, for the game's own leaderboard screen.</summary>
    public IReadOnlyList<ScoreEntry> BestScores(int count = 10) => Book().Best(Ids.BestScore, PlayerId, count);

    // --- the main loop ---

    protected override void BeforeUpdate()
    {
        _frame++;
        if (_answers.Count == 0) return;
        // Answers may ask for more answers: run only those due now, from a copy.
        _running.Clear();
        for (var i = _answers.Count - 1; i >= 0; i--)
        {
            if (_answers[i].Due > _frame) continue;
            _running.Add(_answers[i]);
            _answers.RemoveAt(i);
        }
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            try
            {
                _running[i].Answer();
            }
            catch (Exception e)
            {
                Engine.ReportException(null, "game service answer", e);
            }
        }
        _running.Clear();
    }

    protected override void Shutdown()
    {
        _book?.Dispose();
        _book = null;
    }

    private void Answer(int frames, Action answer)
    {
        if (frames <= 0) answer();
        else _answers.Add((_frame + frames, answer));
    }

    private bool Usable() => !Offline && IsSignedIn;

    private bool IsAchievement(string id) => Ids.Achievements.Contains(id, StringComparer.Ordinal);

    private ServiceBook Book() => _book ??= ServiceBook.Open(Engine.DataDirectory);

    private CloudFolder? Cloud()
    {
        if (_cloud is not null) return _cloud;
        var dir = _settings.CloudDirectory ?? (Engine.DataDirectory is { } data ? Path.Combine(data, SavedGameFolder) : null);
        if (dir is null)
        {
            Log.Warn("game services: no folder for saved games in this run");
            return null;
        }
        return _cloud = new CloudFolder(dir);
    }
}

/// <summary>An opened saved game: the copy chosen, and every copy seen, which a commit replaces.</summary>
public sealed class SavedGameHandle(SavedGame game, IReadOnlyList<string> copies)
{
    public SavedGame Game { get; } = game;
    public IReadOnlyList<string> Copies { get; } = copies;
}
