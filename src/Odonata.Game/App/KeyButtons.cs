using System.Runtime.CompilerServices;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>
/// Keyboard and gamepad for a menu or panel: Enter, Space and A press its default control (unless
/// the focus ring is on another control, which then takes the press), Esc and B its way back. Only
/// the panel opened last answers, so a dialog over the menu takes the keys from it. The default is
/// where the focus ring lands first.
/// </summary>
public sealed class KeyButtons : Behaviour
{
    public Button? _Default;
    public Button? _Back;

    /// <summary>Gives <paramref name="panel"/> its keys: Enter and Space press <paramref name="enter"/>, Esc <paramref name="back"/>.</summary>
    public static KeyButtons Bind(GameObject panel, Button? enter, Button? back)
    {
        var keys = panel.AddComponent<KeyButtons>();
        keys._Default = enter;
        keys._Back = back;
        return keys;
    }

    private static readonly ConditionalWeakTable<Odonata.Engine.Engine, List<KeyButtons>> Open = new();

    private List<KeyButtons> Stack => Open.GetOrCreateValue(GameObject.Engine);

    /// <summary>Whether keys meant for <paramref name="obj"/> should act: no panel is open, or it is inside the one opened last.</summary>
    public static bool Answers(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var stack = Open.GetOrCreateValue(obj.Engine);
        return stack.Count == 0 || obj.Transform.IsChildOf(stack[^1].Transform);
    }

    /// <summary>The panel that has the keys now, or null.</summary>
    public static KeyButtons? Top(Odonata.Engine.Engine engine) =>
        Open.TryGetValue(engine, out var stack) && stack.Count > 0 ? stack[^1] : null;

    /// <summary>True while the panel listens for something else (a key to bind): it keeps its place but does nothing.</summary>
    public bool _Hold;

    /// <summary>Space presses the default as Enter does, except where Space is a game key (a mission's fire).</summary>
    public bool _Space = true;

    protected override void OnEnable()
    {
        Stack.Remove(this);
        Stack.Add(this);
        if (_Default is not null) _Default.PreferredFocus = true;
    }

    protected override void OnDisable() => Stack.Remove(this);

    // The keys are named on the buttons themselves, so a keyboard or pad player knows them.
    protected override void Start()
    {
        if (Hint(_Default, "Enter", "A") is { } press) press._WhenFocused = _Default;
        if (_Back != _Default) Hint(_Back, "Esc", "B");
    }

    // Just above the control's top right corner, clear of the focus ring's line.
    private InputHint? Hint(Button? button, string keys, string pad)
    {
        if (button is null || button.Transform.Find("Hint") is not null) return null;
        var r = button.RectTransform.Rect;
        var hint = InputHint.Add(button.Transform, keys, pad, new System.Numerics.Vector2(r.Width * 0.5f - 40f, r.Height * 0.5f + 34f), size: 28f);
        hint._Owner = this;
        return hint;
    }

    /// <summary>True while this panel is the one the keys go to.</summary>
    public bool HasKeys
    {
        get
        {
            var stack = Stack;
            return stack.Count > 0 && stack[^1] == this;
        }
    }

    protected override void Update()
    {
        if (!HasKeys || _Hold) return;
        var input = GameObject.Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) Press(_Back);
        else if (input.GetKeyDown(Key.Enter) || (_Space && input.GetKeyDown(Key.Space)) || input.GetPadButtonDown(PadButton.A))
        {
            if (GameObject.Engine.FindSystem<UISystem>() is { SubmitTaken: true }) return;
            Press(_Default);
        }
    }

    private static void Press(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled && button.IsInteractable()) button.OnClick.Invoke();
    }
}
