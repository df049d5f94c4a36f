using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Hero;
using UiImage = Odonata.Engine.UI.Image;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// The first mission's one line at the foot of the screen, under the hero and clear of the enemies:
/// "Drag to fly" for a finger or a mouse, the flying keys as bound or the stick when those were used
/// last. It goes for good the moment the player first moves the hero.
/// </summary>
public sealed class FlyHint : Behaviour
{
    /// <summary>How far the hero must be from its start point to count as flown.</summary>
    public const float Moved = 0.02f;

    public UiText? _Text;
    public UiImage? _Plate;
    public Transform? _Hero;

    private string _lang = "Eng";
    private InputDevice _shown = (InputDevice)255;
    private int _version = -1;

    /// <summary>Gone: the player has flown.</summary>
    public bool Done { get; private set; }

    /// <summary>The line as it shows now, or null once gone.</summary>
    public string? Shown => Done || _Text is not { Enabled: true } t ? null : t.Content;

    /// <summary>Whether the hint belongs in this mission: the campaign's first, not a replay of it.</summary>
    public static bool Wanted(Engine.Storage.IPreferenceStore prefs) =>
        prefs.GetInt(StoreKeys.Level, 1) == 1 && prefs.GetInt(StoreKeys.LevelChoose) != 1;

    protected override void Start()
    {
        _lang = Languages.Current(GameObject.Engine.Prefs);
        _Hero ??= GameObject.Find(ObjectNames.Dragonfly)?.Transform;
    }

    protected override void LateUpdate()
    {
        if (Done) return;
        if (_Hero is not null && Vector2.Distance(new Vector2(_Hero.Position.X, _Hero.Position.Y), new Vector2(Toch.HeroStart.X, Toch.HeroStart.Y)) > Moved)
        {
            Done = true;
            Show(false);
            return;
        }
        var device = GameObject.Engine.Input.LastDevice;
        if (device == _shown && (device != InputDevice.Keyboard || _version == Bindings.Version)) return;
        _shown = device;
        _version = Bindings.Version;
        var words = device switch
        {
            InputDevice.Gamepad => ShownText.Get("FlyPad", _lang),
            InputDevice.Keyboard => ShownText.Fill(ShownText.Template("FlyKeys", _lang), Keys()),
            _ => ShownText.Get("FlyDrag", _lang),
        };
        if (_Text is not null) _Text.Content = words;
        if (_Plate is not null)
            _Plate.RectTransform.SizeDelta = new Vector2(MathF.Max(360f, 60f + 30f * words.Length), _Plate.RectTransform.SizeDelta.Y);
        Show(true);
    }

    /// <summary>The four flying keys as the player has them, with the arrows that always fly too.</summary>
    private string Keys()
    {
        var prefs = GameObject.Engine.Prefs;
        var bound = Bindings.Name(Bindings.KeyOf(prefs, ControlAction.Up)) + Bindings.Name(Bindings.KeyOf(prefs, ControlAction.Left))
            + Bindings.Name(Bindings.KeyOf(prefs, ControlAction.Down)) + Bindings.Name(Bindings.KeyOf(prefs, ControlAction.Right));
        return "↑←↓→ / " + bound;
    }

    private void Show(bool on)
    {
        if (_Text is not null) _Text.Enabled = on;
        if (_Plate is not null) _Plate.Enabled = on;
    }

    /// <summary>The hint on <paramref name="canvas"/>, at the foot of the screen; it draws and takes no input.</summary>
    public static FlyHint Add(Canvas canvas)
    {
        var engine = canvas.GameObject.Engine;
        // Drawing only: the run's objects keep their ids.
        using var drawing = engine.PictureOnly();
        var ui = new UIFactory(engine);
        var plate = ui.Image(canvas.Transform, "FlyHint", new Vector2(420f, 76f), new Color(0.03f, 0.04f, 0.06f, 0.62f));
        plate.RaycastTarget = false;
        var rect = plate.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 120f);
        var text = ui.Text(plate.Transform, "Line", "", 44f, new Vector2(1000f, 70f));
        text.Bold = true;
        text.Wrap = false;
        text.Color = new Color(1f, 0.96f, 0.85f);
        text.Outline = true;
        text.RaycastTarget = false;
        var hint = plate.GameObject.AddComponent<FlyHint>();
        hint._Text = text;
        hint._Plate = plate;
        plate.Enabled = false;
        text.Enabled = false;
        return hint;
    }
}
