using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it (it becomes the selected object); typed characters go in,
/// Backspace takes the last one out (repeating while held), Enter or Escape ends editing, and so does
/// pressing anywhere else. The caret blinks at the end of the text; the placeholder shows while empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private Text? _textComponent;
    private InputCaret? _caret;
    private double _focusTime;
    private double _backspaceNext;

    public InputField()
    {
        OnValueChanged = new UIEvent<string>(this, "OnValueChanged");
        OnEndEdit = new UIEvent<string>(this, "OnEndEdit");
    }

    /// <summary>Raised with the whole text after each change made by typing or from code.</summary>
    public UIEvent<string> OnValueChanged { get; }

    /// <summary>Raised with the text when editing ends.</summary>
    public UIEvent<string> OnEndEdit { get; }

    /// <summary>Where the text shows.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is null) return;
            value.Wrap = false;
            value.KeepEndVisible = true;
            value.Content = _text;
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret blinks a second; 0 keeps it lit.</summary>
    public float CaretBlinkRate { get; set; } = 1.7f;

    public Color CaretColor { get; set; } = new(0.95f, 0.95f, 1f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 4f;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..(char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit)];
        if (value == _text) return;
        _text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The caret lights at this moment of real time (it blinks from when focus came).</summary>
    internal bool CaretLit
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0f) return true;
            var t = (GameObject.Engine.Clock.UnscaledTime - _focusTime) * CaretBlinkRate;
            return t - Math.Floor(t) < 0.5;
        }
    }

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var ui = GameObject.Engine.GetSystem<UISystem>();
        if (ui.Selected != GameObject) ui.SetSelected(GameObject);
        if (IsFocused) return;
        IsFocused = true;
        _focusTime = GameObject.Engine.Clock.UnscaledTime;
        if (_textComponent is not null && !_caret.Exists())
        {
            _caret = _textComponent.GameObject.AddComponent<InputCaret>();
            _caret.Field = this;
            _caret.RaycastTarget = false;
        }
    }

    /// <summary>Ends editing: <see cref="OnEndEdit"/> is raised and the field gives up the selection.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        var ui = GameObject.Engine.FindSystem<UISystem>();
        if (ui?.Selected == GameObject) ui.SetSelected(null);
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(PointerEventData data)
    {
        base.OnSelect(data);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData data)
    {
        base.OnDeselect(data);
        DeactivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsFocused) ActivateInputField();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = GameObject.Engine.Input;
        var typed = input.TextEntered;
        if (typed.Count > 0) Type(typed);
        var now = GameObject.Engine.Clock.UnscaledTime;
        if (input.GetKeyDown(Key.Backspace))
        {
            Backspace();
            _backspaceNext = now + RepeatDelay;
        }
        else if (input.GetKey(Key.Backspace) && now >= _backspaceNext)
        {
            Backspace();
            _backspaceNext = now + RepeatInterval;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    private void Type(IReadOnlyList<char> typed)
    {
        var text = _text;
        var limit = CharacterLimit > 0 ? CharacterLimit : int.MaxValue;
        var added = false;
        var buffer = new System.Text.StringBuilder(text, text.Length + typed.Count);
        for (var i = 0; i < typed.Count; i++)
        {
            var c = typed[i];
            if (char.IsControl(c)) continue;
            var pair = char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1]);
            var units = pair ? 2 : 1;
            if (buffer.Length + units > limit) break;
            if (char.IsSurrogate(c) && !pair) continue;
            buffer.Append(c);
            if (pair) buffer.Append(typed[++i]);
            added = true;
        }
        if (added) SetText(buffer.ToString(), notify: true);
    }

    private void Backspace()
    {
        if (_text.Length == 0) return;
        var cut = _text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        SetText(_text[..cut], notify: true);
    }

    private void ShowText()
    {
        if (_textComponent is not null) _textComponent.Content = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }
}

/// <summary>The blinking bar after the last character of a focused field, drawn over the field's text.</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? Field { get; set; }

    protected internal override void Populate(UIDrawContext context)
    {
        var field = Field;
        if (field is null || !field.CaretLit || field.TextComponent is not { } text) return;
        text.EndCaret(out var bottom, out var height);
        var w = field.CaretWidth;
        var x = bottom.X + w * 0.5f; // a hair of room after the last glyph
        var color = field.CaretColor;
        context.SetTexture(null);
        context.AddRect(new Rect(x, bottom.Y, x + w, bottom.Y + height), Vector2.Zero, Vector2.One, color with { A = color.A * text.DrawColor().A });
    }
}
