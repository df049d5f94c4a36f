using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;
using Odonata.Game.Replays;

namespace Odonata.Game.Progression;

/// <summary>
/// Beside the map's level chooser: the player's best score on the chosen level (from the log of
/// missions) and "Watch your last flight" of it, which hands the level's newest recording to the
/// window. A recording this build cannot play is refused here, in words, and nothing is touched.
/// </summary>
public sealed class LastFlight : Behaviour
{
    /// <summary>Seconds a refusal stays on the line before the best score comes back.</summary>
    public const float RefusalSeconds = 4f;

    public LevelToch? _Chooser;
    public Button? _Watch;
    public Text? _Best;

    /// <summary>The data folder whose replays and log of missions it reads; none, nothing to show.</summary>
    public string? _Folder;

    private IReadOnlyDictionary<int, string> _flights = new Dictionary<int, string>();
    private IReadOnlyDictionary<int, JournalEntry> _best = new Dictionary<int, JournalEntry>();
    private int _shown = -1;
    private float _refusedUntil;
    private string _lang = "Eng";
    private bool _empty;
    private Vector2 _bestSize;

    protected override void Start()
    {
        if (_Folder is { } data)
        {
            _flights = ReplayLibrary.LastPerLevel(data);
            _best = MissionJournal.BestPerLevel(MissionJournal.Read(data));
        }
        _Watch?.OnClick.AddListener(Watch);
        // An empty map has its notice on this line, and nothing to watch.
        _empty = GameObject.Engine.Prefs.GetInt(StoreKeys.LevelOpen, 0) == 0;
        if (_Best?.GetComponent<RectTransform>() is { } rect) _bestSize = rect.SizeDelta;
        Show();
    }

    /// <summary>The newest recording of a level, if any.</summary>
    public string? FlightOf(int level) => _flights.TryGetValue(level, out var f) ? f : null;

    /// <summary>The chosen level; before a choice, the mission in play (the pin's), so its last attempt can be watched too.</summary>
    public int Level => _Chooser is { _Level: > 0 } c ? c._Level : GameObject.Engine.Prefs.GetInt(StoreKeys.Level, 1);

    protected override void Update()
    {
        var level = Level;
        var lang = Languages.Current(GameObject.Engine.Prefs);
        if (level == _shown && lang == _lang && (_refusedUntil == 0 || Time.UnscaledTime < _refusedUntil)) return;
        Show();
    }

    private void Show()
    {
        var level = Level;
        _shown = level;
        _lang = Languages.Current(GameObject.Engine.Prefs);
        _refusedUntil = 0;
        if (_Watch is not null)
        {
            _Watch.GameObject.SetActive(!_empty);
            _Watch.Interactable = FlightOf(level) is not null;
        }
        if (_Best is null) return;
        if (_Best.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = _bestSize;
        _Best.Content = _best.TryGetValue(level, out var best)
            ? ReplayTexts.Get(ReplayTexts.Best, _lang) + " " + best.Score.ToString(CultureInfo.InvariantCulture)
            : "";
    }

    private void Watch()
    {
        var level = Level;
        if (FlightOf(level) is not { } file) return;
        try
        {
            ReplayFile.Load(file);
        }
        catch (ReplayRefusedException e)
        {
            Log.Warn($"replay refused: {e.Message}");
            // The reason takes the whole line for a moment.
            _Watch?.GameObject.SetActive(false);
            if (_Best is not null)
            {
                if (_Best.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = _bestSize with { X = 960f };
                _Best.Content = ReplayTexts.Refusal(e.Reason, _lang);
            }
            _refusedUntil = Time.UnscaledTime + RefusalSeconds;
            return;
        }
        GameObject.Engine.GetSystem<ReplayWatch>().Ask(file);
    }
}
