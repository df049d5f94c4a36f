using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;
using Image = Odonata.Engine.UI.Image;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// What the player sees while the next scene loads: the world the next mission flies over (or the
/// evening sky on the way to the menu), where the load leads, how far the engine's load has come,
/// and a tip. Shown as a scene loader's loading indicator; it fills itself in when switched on.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public Image? _Picture;
    /// <summary>The gold edge round a picture of the world; the emblem stands without one.</summary>
    public Image? _Border;

    /// <summary>The room the picture may take, canvas pixels.</summary>
    public static readonly System.Numerics.Vector2 PictureRoom = new(960f, 760f);
    public UiText? _Title;
    public UiText? _Subtitle;
    public UiText? _Loading;
    public UiText? _Tip;
    public Image? _Bar;
    public GameObject? _BarFrame;

    /// <summary>The interface table's tips, shown in turn, one a load.</summary>
    public static readonly string[] Tips = ["Tip1", "Tip2", "Tip3", "Tip4", "Tip5"];

    // Turns rather than draws: the game's random numbers stay the game's.
    private static int s_nextTip;

    /// <summary>The scene being loaded when the screen came on, or null.</summary>
    public string? Destination { get; private set; }

    /// <summary>The share of the load done, as the bar shows it.</summary>
    public float Shown => _Bar?.FillAmount ?? 0f;

    protected override void OnEnable()
    {
        Fill();
        Follow();
    }

    protected override void Update() => Follow();

    // The bar follows the engine's own load, and only while there is one to follow: a scene loaded
    // at once has no progress to show, and the spinner says it is on its way.
    private void Follow()
    {
        var scenes = GameObject.Engine.Scenes;
        Destination ??= scenes.PendingScene;
        var load = scenes.PendingLoad;
        _BarFrame?.SetActive(load is not null);
        if (_Bar is not null) _Bar.FillAmount = load?.Progress ?? 0f;
    }

    private void Fill()
    {
        var engine = GameObject.Engine;
        var prefs = engine.Prefs;
        var code = Languages.Current(prefs);
        Destination = engine.Scenes.PendingScene;
        var level = Levels.InPlay(prefs);
        // The hub and the missions look down on the world of the level in play.
        var toWorld = Destination is "Room" or "Mission";
        if (_Picture is not null)
        {
            var path = toWorld ? HubPainter.ViewPath(Levels.NearestWorldOf(level)) : LogoPainter.EmblemPath;
            _Picture.Sprite = engine.Templates.LoadAsset<Sprite>(path) ?? _Picture.Sprite;
            // As large as the room allows at the picture's own proportions.
            var size = _Picture.Sprite?.Size is { X: > 0f, Y: > 0f } s ? s : PictureRoom;
            var scale = MathF.Min(PictureRoom.X / size.X, PictureRoom.Y / size.Y);
            _Picture.RectTransform.SizeDelta = size * scale;
            if (_Border is not null)
            {
                _Border.Enabled = toWorld;
                _Border.RectTransform.SizeDelta = size * scale + new System.Numerics.Vector2(16f, 16f);
            }
        }
        var clamped = Math.Clamp(level, 1, Levels.Count);
        Say(_Title, toWorld ? Words("HubTitle" + clamped, code) : "ODONATA", code == "Arb" && toWorld);
        Say(_Subtitle, toWorld ? Words("HubLevelLine", code) + clamped : "", code == "Arb");
        Say(_Loading, Words("Loading", code), code == "Arb");
        var tip = Tips[s_nextTip++ % Tips.Length];
        Say(_Tip, Words("LoadingTip", code) + ": " + Words(tip, code), code == "Arb");
    }

    private static string Words(string key, string code) => TextTable.Get(key, code);

    // Arabic reads right to left through a renderer that lays glyphs out left to right.
    private static void Say(UiText? text, string words, bool reverse)
    {
        if (text is null) return;
        text.Content = reverse ? TranslaterText.Reverse(words) : words;
    }
}
