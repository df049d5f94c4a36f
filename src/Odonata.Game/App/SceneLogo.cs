using Odonata.Engine;
using Odonata.Game.Effects;
using Odonata.Game.Services;

namespace Odonata.Game.App;

/// <summary>
/// The start scene's flow: the privacy terms once, the sign-in, the language once, then the main
/// menu. Runs beside the logo animation, not after it.
/// </summary>
public sealed class SceneLogo : Behaviour
{
    public const string MenuScene = "Menu";

    public FadeLogo? _Foreground;
    public GameObject? _LoadText;
    public GameObject? _Privacy;
    public float _PrivacyDelay;
    public GPGServices? _GPGServices;

    private bool _leaving;

    protected override void Start()
    {
        _GPGServices = GetComponent<GPGServices>();
        Invoke(Privacy, _PrivacyDelay);
    }

    // A player who has seen the logo whole before may wave it through; the first start always plays it.
    protected override void Update()
    {
        if (_leaving || !IsInvoking(nameof(Privacy))) return;
        var prefs = GameObject.Engine.Prefs;
        if (prefs.GetInt(StoreKeys.Privacy, 0) == 0 || !prefs.HasKey(StoreKeys.Lang)) return;
        var input = GameObject.Engine.Input;
        if (!input.AnyKeyPressedThisFrame && !input.AnyPadButtonPressedThisFrame && !input.PointerPressedThisFrame) return;
        CancelInvoke(nameof(Privacy));
        Privacy();
    }

    public void Privacy()
    {
        if (GameObject.Engine.Prefs.GetInt(StoreKeys.Privacy, 0) != 0)
        {
            Step1();
            return;
        }
        _Privacy?.SetActive(true);
    }

    public void PrivacyAccept()
    {
        _Privacy?.SetActive(false);
        GameObject.Engine.Prefs.SetInt(StoreKeys.Privacy, 1);
        Step1();
    }

    /// <summary>Quits at once and keeps nothing, so the terms come again next time.</summary>
    public void PrivacyDecline()
    {
        _Privacy?.SetActive(false);
        Application.Quit();
    }

    public void Step1()
    {
        _GPGServices?.ActivateGPGS();
        _Foreground?.FadeIn();
        var settings = GetComponent<Setting>();
        if (GameObject.Engine.Prefs.HasKey(StoreKeys.Lang) || settings is null) Step2();
        else settings.ShowLangMenu();
    }

    public void Step2()
    {
        // The confirm control may be pressed again while the menu shrinks away.
        if (_leaving) return;
        _leaving = true;
        GetComponent<Setting>()?.HideLangMenu();
        Invoke(ToMenu, 1f);
    }

    public void ToMenu()
    {
        // Asked for first, so that the loading screen knows where the load leads as it comes on.
        SceneManager.LoadScene(MenuScene);
        _LoadText?.SetActive(true);
    }
}
