using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Progression;
using Pause = Odonata.Engine.Wait;

namespace Odonata.Game.App;

/// <summary>
/// The way out of a scene: keeps what must survive the change in the store, darkens the screen,
/// and loads the next scene in the background. Lives on the object "SceneManager".
/// </summary>
public sealed class SceneSC : Behaviour
{
    public Fade? _Foregroud;
    public GameObject? _LoadImage;
    public AudioVolume? _Audio;
    public Message? _Message;
    public bool _AutomaticLoad;
    public string _SceneName = "";
    public float _Time;
    public LivesAndBonuses? _Bonuses;

    /// <summary>Seconds the screen takes to darken before the load starts.</summary>
    private const float LeaveDelay = 0.6f;

    protected override void Start()
    {
        // Outside missions there is no hero, and so no coins to keep.
        _Bonuses = GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();
        if (_AutomaticLoad) StartRoutine(Wait(_SceneName));
    }

    public IEnumerator<Pause> Wait(string scene)
    {
        yield return Pause.Seconds(_Time);
        LoadScene(scene);
    }

    public void LoadScene(string scene)
    {
        GetComponent<Setting>()?.SaveVolume();
        // Outside missions there is no hero and nothing to keep.
        GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<Hero.Weapons>()?.Exit();
        SaveMonets();
        StartRoutine(Load(scene));
    }

    public void ToRoom(string mission)
    {
        SaveMonets();
        var prefs = GameObject.Engine.Prefs;
        prefs.SetString(StoreKeys.Mission, mission);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        LoadScene("Room");
    }

    public void ToRoomNew(string mission)
    {
        var prefs = GameObject.Engine.Prefs;
        prefs.SetString(StoreKeys.Mission, mission);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        LoadScene("Room");
    }

    public void ToRoomChoose(int level)
    {
        var prefs = GameObject.Engine.Prefs;
        prefs.SetInt(StoreKeys.LevelChoose, 1);
        prefs.SetString(StoreKeys.Mission, "Choose");
        prefs.SetInt(StoreKeys.ChooseL, level);
        LoadScene("Room");
    }

    public void SaveMonets()
    {
        if (_Bonuses.Exists()) GameObject.Engine.Prefs.SetInt(StoreKeys.Monets, _Bonuses!.Monets());
    }

    public void ExitGame() => StartRoutine(Exit());

    public IEnumerator<Pause> Exit()
    {
        GetComponent<Setting>()?.SaveVolume();
        _Foregroud?.FadeIn(0f);
        yield return Pause.Seconds(LeaveDelay);
        Application.Quit();
    }

    public IEnumerator<Pause> Load(string scene)
    {
        _Message?.Clear();
        _Audio?.VolDownFast();
        if (_Foregroud is not null && _Foregroud.GetComponent<Image>() is not { Enabled: true })
            _Foregroud.FadeIn(0f);
        yield return Pause.Seconds(LeaveDelay);
        // Asked for first, so that the indicator knows where the load leads as it comes on.
        SceneManager.LoadSceneAsync(scene);
        _LoadImage?.SetActive(true);
    }
}
