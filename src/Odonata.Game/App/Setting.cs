using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// The pause menu of a mission, the settings of the main menu, the language menu and the exit
/// confirmation: volume, radio, vibration and language, each stored as it is chosen. The pause menu
/// stops the game clock shortly after it opens and starts it again when it closes.
/// </summary>
public sealed class Setting : Behaviour
{
    public AudioVolume? _Audio;
    public Slider? _VolumeSlider;
    public Fade? _PauseForegroud;
    public ScaleEffect? _PauseMenu;
    public ScaleEffect? _LangMenu;
    public ScaleEffect? _ExitMenu;
    public Translater? _Translater;
    public UiText?[] _LangTexts = new UiText?[10];
    public Color _DefLangColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color _ChooseLangColor = new(1f, 0.922f, 0.016f, 1f);
    public Toggle? _RadioToggle;
    public Toggle? _VibrateToggle;
    public Radio? _Radio;
    public LivesAndBonuses? _LAndB;

    /// <summary>Seconds the pause menu lets the game run on while it pops up.</summary>
    public const float PauseDelay = 0.4f;

    private bool _paused;

    /// <summary>The pause menu is open (from its opening until it is closed).</summary>
    public bool Paused => _paused;

    /// <summary>The game clock stands still because of this menu.</summary>
    public bool ClockStopped => _paused && !IsInvoking(nameof(TimeOff)) && GameObject.Engine.Clock.TimeScale == 0f;

    public bool LangMenuShown => _LangMenu is { GameObject.ActiveSelf: true };

    public bool ExitMenuShown => _ExitMenu is { GameObject.ActiveSelf: true };

    /// <summary>The controls page over the pause menu (the main menu's settings panel opens its own).</summary>
    public ScaleEffect? _ControlsMenu;

    public bool ControlsMenuShown => _ControlsMenu is { GameObject.ActiveSelf: true };

    protected override void Start()
    {
        _VolumeSlider?.SetValueWithoutNotify(Prefs.GetFloat(StoreKeys.Volume, 0.5f));
        _LAndB = GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();
    }

    private Engine.Storage.IPreferenceStore Prefs => GameObject.Engine.Prefs;

    // --- pause ---

    public void ShowPauseMenu()
    {
        if (_paused) return;
        _paused = true;
        ShowCover();
        Open(_PauseMenu);
        _VolumeSlider?.SetValueWithoutNotify(Prefs.GetFloat(StoreKeys.Volume, 0.5f));
        _RadioToggle?.SetIsOnWithoutNotify(Prefs.GetInt(StoreKeys.Radio, 1) == 1);
        _VibrateToggle?.SetIsOnWithoutNotify(Prefs.GetInt(StoreKeys.Vibrate, 1) == 1);
        Invoke(nameof(TimeOff), PauseDelay);
    }

    public void HidePauseMenu()
    {
        CancelInvoke(nameof(TimeOff));
        _paused = false;
        Time.TimeScale = 1f;
        SaveVolume();
        // Whatever was opened over the pause menu goes with it.
        if (LangMenuShown) Close(_LangMenu);
        if (ExitMenuShown) Close(_ExitMenu);
        if (ControlsMenuShown) Close(_ControlsMenu);
        _PauseForegroud?.FadeOut(0f);
        Close(_PauseMenu);
    }

    public void TimeOff()
    {
        Time.TimeScale = 0f;
        // A pop-up still under way would stand half grown for the whole pause.
        if (_PauseMenu is { GameObject.ActiveSelf: true }) Open(_PauseMenu);
    }

    // --- volume, radio, vibration ---

    public void SetVolume()
    {
        if (_VolumeSlider is not null) _Audio?.SetVolume(_VolumeSlider.Value);
    }

    public void SaveVolume()
    {
        if (_VolumeSlider is not null) Prefs.SetFloat(StoreKeys.Volume, _VolumeSlider.Value);
    }

    public void SetVibrate()
    {
        var on = _VibrateToggle?.IsOn ?? true;
        _LAndB?.SetVibrate(on);
        Prefs.SetInt(StoreKeys.Vibrate, on ? 1 : 0);
        // Let the player feel what was switched on.
        if (on) Platform.Vibration.Vibrate();
    }

    public void RadioChek()
    {
        if (_RadioToggle is null || _Radio is null) return;
        if (_RadioToggle.IsOn) _Radio.RadioStart();
        else _Radio.RadioStop();
    }

    // --- language ---

    public void SetLang(string code)
    {
        foreach (var text in _LangTexts)
            if (text is not null) text.Color = _DefLangColor;
        var i = Languages.IndexOf(code);
        if (i >= 0 && i < _LangTexts.Length && _LangTexts[i] is { } chosen) chosen.Color = _ChooseLangColor;
        Prefs.SetString(StoreKeys.Lang, code);
    }

    public void ShowLangMenu()
    {
        SetLang(Languages.Current(Prefs));
        if (!_paused) ShowCover();
        StepAside();
        Open(_LangMenu);
    }

    public void HideLangMenu()
    {
        Close(_LangMenu);
        // Over the pause menu the cover stays: the pause menu comes back.
        if (!_paused) _PauseForegroud?.FadeOut(0f);
        StepBack(_LangMenu);
        _Translater?.Translated();
    }

    // --- controls ---

    public void ShowControlsMenu()
    {
        if (!_paused) ShowCover();
        StepAside();
        Open(_ControlsMenu);
    }

    public void HideControlsMenu()
    {
        Close(_ControlsMenu);
        if (!_paused) _PauseForegroud?.FadeOut(0f);
        StepBack(_ControlsMenu);
    }

    // --- exit ---

    public void ShowExitMenu()
    {
        if (!_paused) ShowCover();
        StepAside();
        Open(_ExitMenu);
        _Translater?.Translated();
    }

    public void HideExitMenu(bool exit)
    {
        if (!_paused || exit) _PauseForegroud?.FadeOut(0f);
        Close(_ExitMenu);
        if (!exit)
        {
            StepBack(_ExitMenu);
            return;
        }
        // Leaving waits on the game clock, so a stopped clock would hold the game open for good.
        if (_paused) HidePauseMenu();
        _Audio?.VolDown();
        if (GetComponent<SceneSC>() is { } scene) scene.StartRoutine(scene.Exit());
    }

    // --- panels ---

    // The panels are see-through: one over the pause menu would show its buttons through it, so the
    // pause menu steps aside while another panel is open and comes back after.
    private void StepAside()
    {
        if (_paused && _PauseMenu is { GameObject.ActiveSelf: true } menu)
        {
            menu.CancelInvoke();
            menu.StopAllRoutines();
            menu.GameObject.SetActive(false);
        }
    }

    /// <summary>Brings the pause menu back once <paramref name="closing"/> goes, unless another panel is still open.</summary>
    private void StepBack(ScaleEffect? closing)
    {
        if (!_paused || _PauseMenu is null || _PauseMenu.GameObject.ActiveSelf) return;
        if ((LangMenuShown && closing != _LangMenu) || (ExitMenuShown && closing != _ExitMenu) || (ControlsMenuShown && closing != _ControlsMenu)) return;
        Open(_PauseMenu);
    }

    private void ShowCover()
    {
        if (_PauseForegroud is null) return;
        _PauseForegroud.FadeIn(0f);
        if (GameObject.Engine.Clock.TimeScale == 0f) Settle(_PauseForegroud);
    }

    // A stopped clock stops the pop-up and the cross-fades too: a panel opened over the stopped
    // game is put in place at once instead.
    private void Open(ScaleEffect? panel)
    {
        if (panel is null) return;
        panel.GameObject.SetActive(true);
        if (GameObject.Engine.Clock.TimeScale != 0f) return;
        panel.CancelInvoke();
        panel.StopAllRoutines();
        panel.sc = panel._NormalScale;
        panel.Transform.LocalScale = new System.Numerics.Vector3(panel._NormalScale);
    }

    private void Close(ScaleEffect? panel)
    {
        if (panel is null || !panel.GameObject.ActiveSelf) return;
        if (GameObject.Engine.Clock.TimeScale == 0f)
        {
            panel.CancelInvoke();
            panel.GameObject.SetActive(false);
            return;
        }
        panel.Down();
    }

    private static void Settle(Fade fade)
    {
        if (fade._Img is { } image) image.Opacity = fade._MaxAlpha;
    }
}
