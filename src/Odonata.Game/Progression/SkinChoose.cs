using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Content.Lang;
using Yield = Odonata.Engine.Wait;

namespace Odonata.Game.Progression;

/// <summary>
/// The hub's strip of the hero's six looks: swiped along, it settles on the nearest look, shows its
/// name, and the use button puts the centred look on the hero from the next scene on. Its children
/// are the six previews, 500 units apart, skin 1 first.
/// </summary>
public sealed class SkinChoose : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Names of skins 1 to 6 in the ten languages, in language-code order.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> Names =
    [
        ["Standard", "Padrão", "Norma", "Standard", "Norme", "Standard", "Стандарт", "标准", "قياسي", "मानक"],
        ["Silver Reaper", "Reaper prata", "Reaper de plata", "Mietitore d'argento", "Faucheuse d'argent", "Silber Reaper", "Серебряный жнец", "银收割者", "حصادة الفضة", "सिल्वर रीपर"],
        ["Black Horror", "Horror negro", "Horror negro", "Nero orrore", "Horreur noire", "Schwarzer Horror", "Черный ужас", "黑色恐怖", "الرعب الأسود", "ब्लैक हॉरर"],
        ["Red October", "Outubro Vermelho", "Octubre rojo", "Ottobre rosso", "Octobre rouge", "Roter Oktober", "Красный октябрь", "红色十月", "أكتوبر الأحمر", "लाल अक्टूबर"],
        ["Rainbow Hunter", "Caçador do arco-íris", "Rainbow Hunter", "Cacciatore arcobaleno", "Chasseur arc-en-ciel", "Regenbogen Jäger", "Радужный охотник", "彩虹猎人", "قوس قزح هنتر", "इंद्रधनुष हंटर"],
        ["Blue Beast", "Besta azul", "Bestia azul", "Bestia blu", "La bête bleue", "Blaue Bestie", "Синяя бестия", "蓝色野兽", "الوحش الأزرق", "ब्लू जानवर"],
    ];

    public float[] _Steps = [3400f, 2900f, 2400f, 1900f, 1400f, 900f];
    public Text? _HeroName;
    public Button? _UseBtn;
    public ParticleSystem? _FX;
    public Color _UseColor = new(1f, 0.86f, 0.2f);
    public Color _DeffColor = Color.White;
    public AudioSource? _SX;
    public RectTransform? _Rect;
    public float _StartX;
    public Camera? _Camera;
    public Vector3 _StartPos;
    public int _ChoosingSkin = 1;
    public string _lang = "Eng";
    public Color _DefColorBtn = new(0.23f, 0.12f, 0.02f);

    /// <summary>The use button's text when there is nothing to use.</summary>
    public static readonly Color Grey = new(0.45f, 0.45f, 0.45f);

    private Routine? _snap;
    private int? _heading;

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        _lang = prefs.GetString(StoreKeys.Lang, "Eng");
        _Rect ??= GetComponent<RectTransform>();
        _Camera ??= GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
        var skin = prefs.GetInt(StoreKeys.Skin, 1);
        Place(3900f - 500f * skin);
        SetName(skin);
    }

    public float X => _Rect?.AnchoredPosition.X ?? 0f;

    public void SetName(int skin)
    {
        var prefs = GameObject.Engine.Prefs;
        if (_UseBtn is not null)
        {
            _UseBtn.Interactable = true;
            if (ButtonText is { } text) text.Color = _DefColorBtn;
        }
        var code = Languages.IndexOf(_lang);
        if (_HeroName is not null && code >= 0 && skin is >= 1 and <= 6)
        {
            var name = Names[skin - 1][code];
            _HeroName.Content = _lang == "Arb" ? App.TranslaterText.Reverse(name) : name;
        }
        _ChoosingSkin = skin;
        var inUse = skin == prefs.GetInt(StoreKeys.Skin, 1);
        if (_HeroName is not null) _HeroName.Color = inUse ? _UseColor : _DeffColor;
        if (inUse)
        {
            DisableUse();
            Preview(skin - 1, play: true);
        }
        if (_HeroName is not null) _HeroName.Outline = _HeroName.Color == _UseColor;
    }

    /// <summary>The use button: the centred look goes on the hero.</summary>
    public void SetSkin()
    {
        GameObject.Engine.Prefs.SetInt(StoreKeys.Skin, _ChoosingSkin);
        _SX?.Play();
        _FX?.Play();
        SetName(_ChoosingSkin);
        DisableUse();
    }

    public void OnPointerDown(PointerEventData data)
    {
        StopSnap();
        _StartPos = new Vector3(X, 0f, 0f);
        _StartX = data.ScreenPosition.X;
        for (var i = 0; i < Transform.ChildCount; i++) Preview(i, play: false);
    }

    public void OnDrag(PointerEventData data)
    {
        var d = (data.ScreenPosition.X - _StartX) * 10f;
        var view = _Camera is not null ? _Camera.WorldToViewportPoint(new Vector3(d, 0f, 0f)) : new Vector3(d, 0f, 0f);
        var x = _StartPos.X + view.X;
        if (x > 3400f) x = 3400f;
        var low = 3900f - 500f * _Steps.Length;
        if (x < low) x = low;
        Place(x);
    }

    public void OnPointerUp(PointerEventData data)
    {
        StopSnap();
        _snap = StartRoutine(ToPointX(SnapTarget(X, _Steps)));
    }

    /// <summary>
    /// The step the strip settles on from <paramref name="x"/>: one nearer than 250, taken in array
    /// order; a release exactly halfway between two steps keeps the first look.
    /// </summary>
    public static float SnapTarget(float x, IReadOnlyList<float> steps)
    {
        var px = 3400f;
        var threshold = 250f;
        foreach (var step in steps)
        {
            if (threshold > MathF.Abs(x - step))
            {
                px = step;
                threshold = x - step;
            }
        }
        return px;
    }

    public IEnumerator<Yield> ToPointX(float px)
    {
        while (MathF.Abs(X - px) > 1f)
        {
            var dt = GameObject.Engine.Clock.FixedDeltaTime;
            Place(X + MathF.Sign(px - X) * MathF.Abs(X - px) * dt * 10f);
            yield return Yield.FixedStep;
        }
        _heading = null;
        SetName((int)((3400f - px) / 500f) + 1);
        Place(px);
    }

    /// <summary>One look to the side (a key or a pad's d-pad), settling as a swipe does.</summary>
    public void Step(int direction)
    {
        // A second press while the strip is still moving goes on from where the first one sends it.
        var skin = Math.Clamp((_heading ?? _ChoosingSkin) + Math.Sign(direction), 1, _Steps.Length);
        StopSnap();
        _heading = skin;
        _snap = StartRoutine(ToPointX(3900f - 500f * skin));
    }

    private void StopSnap()
    {
        if (_snap is not null) StopRoutine(_snap);
        _snap = null;
        _heading = null;
    }

    private void Place(float x)
    {
        if (_Rect is not null) _Rect.AnchoredPosition = new Vector2(x, 0f);
    }

    private void DisableUse()
    {
        if (_UseBtn is null) return;
        _UseBtn.Interactable = false;
        if (ButtonText is { } text) text.Color = Grey;
    }

    private Text? ButtonText => _UseBtn?.GetComponentInChildren<Text>(includeInactive: true);

    private void Preview(int index, bool play)
    {
        if (index < 0 || index >= Transform.ChildCount) return;
        if (Transform.GetChild(index).GameObject.GetComponent<SkinPreview>() is { } preview) preview.Enabled = play;
    }
}

/// <summary>A look's preview: the hero's wing beat on an interface image, which the strip stops while it is dragged.</summary>
public sealed class SkinPreview : Behaviour
{
    public IReadOnlyList<Sprite> _Frames = [];
    public float _FramesPerSecond = 18f;
    public Image? _Image;
    private float _t;

    protected override void Update()
    {
        if (_Image is null || _Frames.Count == 0) return;
        _t += Time.DeltaTime;
        _Image.Sprite = _Frames[(int)(_t * _FramesPerSecond) % _Frames.Count];
    }
}
