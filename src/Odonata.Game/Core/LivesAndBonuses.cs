/*
 * Keeps the state of a running mission and decides when its phases change. Awake reads the level
 * and sets the clock, then Start fills the display, brings the escort and starts Countdown, which
 * places the delivery point and finally calls TimeOff. Meanwhile other objects report through Hit,
 * EnemyLost, Score and Bonus, and the first two call Death once their limit is passed. After
 * time-out the spawner calls PlaceOn when the sky is clear. _GameOver shuts out later hits, losses
 * and points, _Stop tells others that scrolling has ended, and Report copies the numbers into
 * Record after changes.
 */
using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Automation;
using Odonata.Game.Effects;
using Odonata.Game.Environment;
using Odonata.Game.Progression;
using Odonata.Game.Services;

namespace Odonata.Game.Core;

/// <summary>
/// Runs one mission from the hero object "Dragonfly": the level's clock and goal, lives, the
/// lost-enemy count, score, coins and bonuses, and (in the other half of the class) how the
/// mission ends.
/// </summary>
public sealed partial class LivesAndBonuses : Behaviour
{
    /// <summary>One row of the level table: time limit, whether a boss ends it, where it lands, who comes along.</summary>
    private readonly record struct LevelRow(int Time, bool Boss, string? Place, string? Guest = null, int Guests = 0);

    /// <summary>
    /// Indexed by level minus one: level 10 reads row 9, which gives 180 s, no boss, the sand
    /// delivery point and one guest. Rows without a boss all name a place; of the boss rows only
    /// level 4 does, for its pond. Keep twenty rows, since the range checks below let levels 1 to
    /// 20 through.
    /// </summary>
    private static readonly LevelRow[] Levels =
    [
        new(120, true, null),
        new(150, false, ResourcePaths.Objects.PlaceXSwamp),
        new(180, false, ResourcePaths.Objects.PlaceXSwamp),
        new(240, true, ResourcePaths.Objects.Boss2Splash),
        new(150, false, ResourcePaths.Objects.PlaceXStone),
        new(180, false, ResourcePaths.Objects.PlaceXStone),
        new(50, false, ResourcePaths.Objects.PlaceXStone),
        new(240, true, null),
        new(240, false, ResourcePaths.Objects.PlaceXSand),
        new(180, false, ResourcePaths.Objects.PlaceXSand, ResourcePaths.Objects.Guest, 1),
        new(55, false, ResourcePaths.Objects.PlaceXSand),
        new(150, true, null),
        new(180, false, ResourcePaths.Objects.PlaceXOnion),
        new(270, false, ResourcePaths.Objects.PlaceXOnion),
        new(150, false, ResourcePaths.Objects.PlaceXOnion, ResourcePaths.Objects.Guest2, 1),
        new(180, true, null),
        new(180, false, ResourcePaths.Objects.PlaceXRiver),
        new(60, false, ResourcePaths.Objects.PlaceXRiver),
        new(270, false, ResourcePaths.Objects.PlaceXRiver, ResourcePaths.Objects.Guest3, 2),
        new(240, true, null),
    ];

    /// <summary>Seconds a bonus weapon lasts.</summary>
    private const float BonusSeconds = 20f;

    // Scene references.
    public Image? _LivesImg;
    public Image? _EnemyLostImg;
    public Text? _ScoreText;
    public Text? _TimeText;
    public Text? _MonetText;
    public Fade? _HitImage;
    public Fade? _DeadImage;
    public Fade? _LostImage;
    public Message? _Massage;
    public Fade? _Foreground;
    public Enemies.EnemysSpawner? _Spawner;
    public Button? _PauseBtn;
    public ScaleEffect? _MCImage;
    public GPGServices? _GPGS;
    public SceneSC? _Scene;
    public AudioVolume? _Audio;
    public ScaleEffect? _GPGSBoard;
    public Transform? _GPGSContent;

    public bool _IsTest;
    /// <summary>
    /// Starts at 100 and can end below zero, because Hit subtracts without a floor: a hit of 3 at
    /// 10 lives leaves -5.
    /// </summary>
    public int _Lives = 100;
    /// <summary>
    /// Counts upward from 0; the mission fails when it passes 100, not when it reaches it.
    /// </summary>
    public int _EnemeyLost;
    public int _Score;
    public int _Level;
    public bool _GameOver;
    public bool _BossInLevel;
    public int _Sec;
    /// <summary>
    /// Together with _Sec this is the time left. It drops to -1 once, which is how Countdown
    /// recognises the end.
    /// </summary>
    public int _Min;
    public int _TimeForLevel;
    public int _Monets;
    public SpriteRenderer? _Sprite;
    public SpriteRenderer? _Shadow;
    public PolygonCollider2D? _Collider;
    public Template? _ExplodeSmall;
    public Template? _ExplodeBig;
    public Template? _PlaceX;
    /// <summary>
    /// The delivery point placed from the _PlaceX template; null until SpawnPlace has run, which
    /// PlaceOn allows for.
    /// </summary>
    public GameObject? _PlaceXS;
    /// <summary>
    /// Holds the default until Start reads the setting; the texts for winning and failing use it
    /// later.
    /// </summary>
    public string _lang = "Eng";
    /// <summary>
    /// The scenery spawner's transform, parent of the delivery point and of the scenery that
    /// TimeOff brings to a halt.
    /// </summary>
    public Transform? _WS;
    public bool _Stop;
    public GameObject? _Guest;
    public GameObject? _Guest2;
    public GameObject? _Helper1;
    public GameObject? _Helper2;
    public bool _Vibrate = true;

    /// <summary>Where this mission is reported (the command line's run report); none in play.</summary>
    public IMissionReporter? Reporter { get; set; }

    /// <summary>Hits cost nothing and lost enemies fail nothing: for runs that test the flow rather than the fight.</summary>
    public bool God { get; set; }

    /// <summary>How this mission has gone so far, as reported.</summary>
    public MissionRecord? Record { get; private set; }

    /// <summary>
    /// Reporter must be set before this runs, because Record is created here and nowhere else.
    /// Without a reporter it stays null and the reporting steps are skipped.
    /// </summary>
    protected override void Awake()
    {
        var spawner = GameObject.Find(ObjectNames.SplashSpawner);
        _WS = spawner?.Transform;

        var prefs = GameObject.Engine.Prefs;
        // The prefix Core is needed because this class's own Levels table hides the campaign's
        // Levels class.
        _Level = Core.Levels.InPlay(prefs);
        _Score = prefs.GetInt(StoreKeys.Score, 0);

        // A level outside the table keeps a limit of 0, no boss and no delivery point, so its
        // clock runs out after one second.
        if (_Level is >= 1 and <= 20)
        {
            var row = Levels[_Level - 1];
            _TimeForLevel = row.Time;
            _BossInLevel = row.Boss;
            _PlaceX = row.Place is null ? null : Templates.Load(row.Place);
        }

        _IsTest = prefs.GetInt(StoreKeys.Test, 0) == 1;
        // The test setting has to come after the table row, whose limit it replaces, and before
        // the split into minutes and seconds. At ten times the speed the 40 game seconds pass in
        // about 4 real ones.
        if (_IsTest)
        {
            _TimeForLevel = 40;
            Time.TimeScale = 10f;
        }

        // Splits the limit for display: 270 s gives 30 seconds and 4 minutes, shown as "04 : 30".
        _Sec = _TimeForLevel % 60;
        _Min = _TimeForLevel / 60;
        if (_TimeText is not null) _TimeText.Content = ClockText();

        Record = Reporter?.Begin(_Level);
        Report();
    }

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        if (_LivesImg is not null) _LivesImg.FillAmount = _Lives / 100f;
        if (_EnemyLostImg is not null) _EnemyLostImg.FillAmount = _EnemeyLost / 100f;
        if (_ScoreText is not null) _ScoreText.Content = _Score.ToString(CultureInfo.InvariantCulture);
        _Vibrate = prefs.GetInt(StoreKeys.Vibrate, 1) == 1;
        _Monets = prefs.GetInt(StoreKeys.Monets, 0);
        ShowMonets();

        _Sprite = GetComponent<SpriteRenderer>();
        // Child 3 is the shadow; Death switches off children 3 to 5 by the same numbering, so the
        // order of the hero's children matters.
        _Shadow = Transform.ChildCount > 3 ? Transform.GetChild(3).GameObject.GetComponent<SpriteRenderer>() : null;
        _Collider = GetComponent<PolygonCollider2D>();
        // The hero's own Dragonfly and Weapons components are taken here once the hero exists.
        _ExplodeBig = Templates.Load(ResourcePaths.Exp.ExplodeBag);
        _ExplodeSmall = Templates.Load(ResourcePaths.Exp.ExplodeSmall);
        // The object found by name wins over a scene reference set beforehand; for the audio below
        // it is the other way round.
        _Scene = GameObject.Find(ObjectNames.SceneManager)?.GetComponent<SceneSC>() ?? _Scene;
        _Audio ??= GameObject.Find(ObjectNames.MainCamera)?.GetComponent<AudioVolume>();

        // Relies on Record from Awake, in which it notes the guests or wingmen.
        SpawnEscort();

        StartRoutine(Countdown());

        // Must precede the title, which is looked up in this language.
        _lang = Odonata.Game.Content.Lang.Languages.Current(prefs);
        _Massage?.GetMessage(MissionTexts.Title(_lang, _Level), 2f);
    }

    /// <summary>
    /// Brings either guests or wingmen. On a guest level the method returns before the wingmen's
    /// settings are read, even if the guest's template is missing.
    /// </summary>
    private void SpawnEscort()
    {
        var p = Transform.Position;
        if (_Level is >= 1 and <= 20 && Levels[_Level - 1].Guest is { } guestPath)
        {
            var guest = Templates.Load(guestPath);
            if (guest is null) return;
            if (Levels[_Level - 1].Guests == 2)
            {
                // Two guests stand evenly 0.7 to either side of the hero; a lone one stands 0.6 to
                // the left.
                _Guest = GameObject.Instantiate(guest, p + new Vector3(-0.7f, -1f, 0f), Quaternion.Identity);
                _Guest2 = GameObject.Instantiate(guest, p + new Vector3(0.7f, -1f, 0f), Quaternion.Identity);
            }
            else
            {
                _Guest = GameObject.Instantiate(guest, p + new Vector3(-0.6f, -1f, 0f), Quaternion.Identity);
            }
            if (Record is not null) Record.Guests = (_Guest2 is null ? 1 : 2);
            return;
        }

        var prefs = GameObject.Engine.Prefs;
        if (prefs.GetInt(StoreKeys.HelperUse, 0) != 1) return;
        var helpers = prefs.GetInt(StoreKeys.Helper, 0);
        // A stored count other than 1 or 2 brings nobody.
        if (helpers is not (1 or 2)) return;
        var helper = Templates.Load(ResourcePaths.Objects.Helper);
        if (helper is null) return;
        _Helper1 = GameObject.Instantiate(helper, p + new Vector3(1.5f, -0.6f, 0f), Quaternion.Identity);
        _Helper1.Name = "Helper1";
        if (helpers == 2)
        {
            _Helper2 = GameObject.Instantiate(helper, p + new Vector3(-1.5f, -0.6f, 0f), Quaternion.Identity);
            _Helper2.Name = "Helper2";
        }
        if (Record is not null) Record.Wingmen = helpers;
    }

    // --- lives, losses, score, coins ---

    public void Hit(int hit)
    {
        if (_GameOver || God) return;
        if (_Vibrate) Platform.Vibration.Vibrate();
        // One unit of hit costs 5 lives, so 20 units use up a full 100; a hit of 2 leaves 90 and
        // fills the bar to 0.9.
        _Lives -= hit * 5;
        if (_LivesImg is not null) _LivesImg.FillAmount = _Lives / 100f;
        _HitImage?.FadeInOut(0f);
        // Reported before Death, which reports again once the outcome is set.
        Report();
        if (_Lives <= 0)
        {
            _DeadImage?.FadeIn(0f);
            Death(false);
        }
    }

    public void EnemyLost(int enemy)
    {
        if (_GameOver) return;
        // With 98 lost, an enemy worth 2 gives 100 and the mission goes on; one worth 3 gives 101
        // and fails it.
        _EnemeyLost += enemy;
        if (_EnemyLostImg is not null) _EnemyLostImg.FillAmount = _EnemeyLost / 100f;
        _LostImage?.FadeInOut(0f);
        Report();
        // Under --god the count goes on but fails nothing: such runs test the flow, not the fight.
        if (_EnemeyLost > 100 && !God) Death(true);
    }

    public void Score(int score)
    {
        if (_GameOver) return;
        _Score += score;
        if (_ScoreText is not null) _ScoreText.Content = _Score.ToString(CultureInfo.InvariantCulture);
        Report();
    }

    public void Bonus(string name)
    {
        // Only names listed in the spawner's Kinds are tallied; a name seen for the first time
        // starts from 0 and becomes 1.
        if (Record is not null && Array.IndexOf(Bonuses.BonusSpawner.Kinds, name) >= 0)
            Record.Bonuses[name] = Record.Bonuses.GetValueOrDefault(name) + 1;
        switch (name)
        {
            case "WeaponX2":
                // The pending end of an earlier bonus would cut this one short.
                CancelInvoke();
                // Halves the usual delay of 0.2 s, so the gun fires twice as often.
                if (TheHero() is { } rapid) rapid._FireDelay = 0.1f;
                Invoke(nameof(WX2Off), BonusSeconds);
                // CancelInvoke above also dropped a pending AngleOff, so angled fire is ended here
                // by hand; otherwise it would have no end.
                AngleOff();
                break;
            case "WeaponAngle":
                CancelInvoke();
                if (TheHero() is { } angled)
                {
                    angled.AngleFire(true);
                    // Undoes a running rapid fire, whose scheduled WX2Off was just cancelled.
                    angled._FireDelay = 0.2f;
                }
                Invoke(nameof(AngleOff), BonusSeconds);
                break;
            case "MonetSimple":
                _Monets += 5;
                ShowMonets();
                break;
            case "MonetBig":
                _Monets += 50;
                ShowMonets();
                break;
            case "Lives":
                // Refills to 100 whatever was left rather than adding, and so also lets a mission
                // with earlier hits finish at full lives.
                _Lives = 100;
                if (_LivesImg is not null) _LivesImg.FillAmount = 1f;
                Report();
                break;
        }
    }

    /// <summary>Rapid fire ends: the primary fire delay goes back to 0.2 s.</summary>
    public void WX2Off()
    {
        if (TheHero() is { } hero) hero._FireDelay = 0.2f;
    }

    /// <summary>Angled fire ends.</summary>
    public void AngleOff()
    {
        TheHero()?.AngleFire(false);
    }

    /// <summary>
    /// Looked up afresh at each call and null when the component is absent, which the callers
    /// check.
    /// </summary>
    private Hero.Dragonfly? TheHero() => GetComponent<Hero.Dragonfly>();

    public void MonetsPlus(int monet) => _Monets += monet;

    public int Monets() => _Monets;

    public int Score() => _Score;

    public int Lives() => _Lives;

    public int MyLives() => _Lives;

    /// <summary>
    /// Full seconds left: 1 minute 30 gives 90. After time-out it is -1, from -60 + 59.
    /// </summary>
    public int TimeSec() => _Sec + _Min * 60;

    public int TimeForLevel() => _TimeForLevel;

    public bool BossInLevel() => _BossInLevel;

    public bool IsStop() => _Stop;

    /// <summary>
    /// Changes this mission's behaviour; the stored setting is not written here.
    /// </summary>
    public void SetVibrate(bool vibrate) => _Vibrate = vibrate;

    private void ShowMonets()
    {
        if (_MonetText is not null) _MonetText.Content = "x " + _Monets.ToString(CultureInfo.InvariantCulture);
    }

    // --- the clock ---

    private string ClockText()
    {
        var min = _Min < 10 ? "0" + _Min.ToString(CultureInfo.InvariantCulture) : _Min.ToString(CultureInfo.InvariantCulture);
        var sec = _Sec < 10 ? "0" + _Sec.ToString(CultureInfo.InvariantCulture) : _Sec.ToString(CultureInfo.InvariantCulture);
        return min + " : " + sec;
    }

    /// <summary>
    /// The first pass only waits, so the full limit shows for one second. From 1:00 the next pass
    /// borrows a minute and gives 0:59. After 0:00 has been shown for a second the borrow makes
    /// _Min -1, and the loop ends.
    /// </summary>
    private IEnumerator<Wait> Countdown()
    {
        var first = true;
        while (true)
        {
            if (!first)
            {
                _Sec--;
                if (_Sec < 0)
                {
                    _Sec = 59;
                    _Min--;
                }
                if (_TimeText is not null) _TimeText.Content = ClockText();
                // The clock falls by one per pass, so it meets 35 once. Every limit is above that,
                // the shortest being 50 s in the table and 40 s in the test. Boss levels are left
                // out except level 4.
                if (TimeSec() == 35 && (!_BossInLevel || _Level == 4)) SpawnPlace();
            }
            first = false;
            if (_Min < 0)
            {
                // Replaces the text just built from -1 minutes before the routine next waits.
                if (_TimeText is not null) _TimeText.Content = "00 : 00";
                TimeOff();
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Puts the level's delivery point (level 4: the frog's pond) into the scenery, switched off.</summary>
    public void SpawnPlace()
    {
        if (_PlaceX is null) return;
        _PlaceXS = GameObject.Instantiate(_PlaceX, _WS);
        // Under the scenery spawner it scrolls in with the landscape.
        _PlaceXS.Transform.LocalPosition = new Vector3(0f, -1f, 4.8f);
    }

    /// <summary>The clock has run out: game speed back to normal, the world stops scrolling.</summary>
    public void TimeOff()
    {
        Time.TimeScale = 1f;
        // No more waves: the spawner waits for a clear sky, then brings the boss or switches the point on.
        _Spawner?.StopSpawner(_Level);
        GameObject.Find(ObjectNames.Grass)?.GetComponent<Water>()?.Stop();
        if (_WS is not null)
        {
            _WS.GameObject.GetComponent<WaterSpawner>()?.Stop();
            // Halts what stands under the spawner at this moment, the delivery point included.
            for (var i = 0; i < _WS.ChildCount; i++)
                StopScrolling(_WS.GetChild(i).GameObject);
        }
        _Stop = true;
        // Levels 17 to 20 have a river, whose first two children scroll separately from the
        // scenery.
        if (_Level > 16 && GameObject.Find(ObjectNames.River) is { } river)
        {
            for (var i = 0; i < 2 && i < river.Transform.ChildCount; i++)
                StopScrolling(river.Transform.GetChild(i).GameObject);
        }
    }

    private static void StopScrolling(GameObject obj)
    {
        // Objects without a Transforming component are passed over.
        obj.GetComponent<Transforming>()?.Stop();
    }

    /// <summary>Called by the enemy spawner once the sky is clear after time-out.</summary>
    public void PlaceOn()
    {
        // Level 4's place is the pond of its boss fight, and level 20 has none in the table, so
        // neither is switched on.
        if (!_PlaceXS.Exists() || _Level == 4 || _Level == 20) return;
        _PlaceXS!.GetComponent<Objectives.PlaceX>()?.On();
    }

    /// <summary>
    /// Copies the current numbers over the old ones, so repeated calls do no harm. Outcome,
    /// bonuses, guests and wingmen are written to Record directly where they arise.
    /// </summary>
    private void Report()
    {
        if (Record is null) return;
        Record.Score = _Score;
        Record.Lives = _Lives;
        Record.Lost = _EnemeyLost;
    }
}
