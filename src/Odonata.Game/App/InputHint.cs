using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using UiImage = Odonata.Engine.UI.Image;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// A small key cap beside a control naming the key or the gamepad button that works it, whichever
/// of the two was used last; while the mouse or a finger was used last it stays out of the way.
/// A hint for a mission action follows the player's remapping.
/// </summary>
public sealed class InputHint : Behaviour
{
    public UiText? _Text;
    public UiImage? _Plate;
    public string _Keys = "";
    public string _Pad = "";

    /// <summary>When set, the keyboard wording is this action's key as bound now.</summary>
    public ControlAction? _Action;

    /// <summary>A second action named after the first (the wheel's two ways round).</summary>
    public ControlAction? _Also;

    /// <summary>The panel whose key this names: the hint shows only while that panel has the keys.</summary>
    public KeyButtons? _Owner;

    /// <summary>
    /// A press key (Enter, A) works the focused control: its hint shows only while the focus ring is
    /// on this control, so it never names the wrong one.
    /// </summary>
    public Selectable? _WhenFocused;

    /// <summary>The control the hint names a key for: while it cannot be used (or is hidden), neither is the hint shown.</summary>
    public Selectable? _Control;

    private InputDevice _shown = (InputDevice)255;
    private int _version = -1;
    private bool _owning;

    protected override void LateUpdate()
    {
        var device = GameObject.Engine.Input.LastDevice;
        var owning = (_Owner is null || KeyButtons.Top(GameObject.Engine) == _Owner)
            && (_WhenFocused is null || GameObject.Engine.FindSystem<UISystem>()?.Focused == _WhenFocused)
            && (_Control is null || _Control.IsInteractable());
        if (device == _shown && owning == _owning && (_Action is null || _version == Bindings.Version)) return;
        _shown = device;
        _owning = owning;
        _version = Bindings.Version;
        var words = device == InputDevice.Gamepad ? _Pad : KeyWords();
        var visible = owning && device != InputDevice.Pointer && words.Length > 0;
        if (_Text is not null)
        {
            _Text.Enabled = visible;
            _Text.Content = words;
        }
        if (_Plate is not null)
        {
            _Plate.Enabled = visible;
            _Plate.RectTransform.SizeDelta = new Vector2(34f + 24f * words.Length, _Plate.RectTransform.SizeDelta.Y);
        }
    }

    private string KeyWords()
    {
        if (_Action is not { } action) return _Keys;
        var prefs = GameObject.Engine.Prefs;
        var words = Bindings.Name(Bindings.KeyOf(prefs, action));
        return _Also is { } also ? words + " " + Bindings.Name(Bindings.KeyOf(prefs, also)) : words;
    }

    private static Sprite? _rounded;

    /// <summary>A hint on <paramref name="parent"/>, centred at <paramref name="at"/> from the parent's middle; on a control, it shows only while the control can be used.</summary>
    public static InputHint Add(Transform parent, string keys, string pad, Vector2 at, ControlAction? action = null, float size = 34f)
    {
        var engine = parent.GameObject.Engine;
        _rounded ??= new Sprite(UIFactory.RoundedTexture(48, 14, "hint-rounded"), pixelsPerUnit: 100);
        var ui = new UIFactory(engine) { Rounded = _rounded, RoundedBorder = new Vector4(16f) };
        var plate = ui.Image(parent, "Hint", new Vector2(90f, size * 1.5f), new Color(0.04f, 0.05f, 0.08f, 0.82f), _rounded);
        plate.Type = UiImage.ImageType.Sliced;
        plate.SliceBorder = new Vector4(14f);
        plate.RaycastTarget = false;
        // From the middle of the parent, whatever its own pivot.
        plate.RectTransform.AnchorMin = plate.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        plate.RectTransform.AnchoredPosition = at;
        var text = ui.Text(plate.Transform, "Key", keys, size, new Vector2(400f, size * 1.4f));
        text.Bold = true;
        text.Wrap = false;
        text.Color = new Color(1f, 0.93f, 0.75f);
        text.RaycastTarget = false;
        var hint = plate.GameObject.AddComponent<InputHint>();
        hint._Text = text;
        hint._Plate = plate;
        hint._Keys = keys;
        hint._Pad = pad;
        hint._Action = action;
        hint._Control = parent.GameObject.GetComponent<Selectable>();
        plate.Enabled = false;
        text.Enabled = false;
        return hint;
    }
}
