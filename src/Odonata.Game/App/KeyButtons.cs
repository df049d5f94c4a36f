using System.Runtime.CompilerServices;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>
/// Keyboard for a menu or panel: Enter and Space press its default control, Esc its way back. Only
/// the panel opened last answers, so a dialog over the menu takes the keys from it.
/// </summary>
public sealed class KeyButtons : Behaviour
{
    public Button? _Default;
    public Button? _Back;

    private static readonly ConditionalWeakTable<Odonata.Engine.Engine, List<KeyButtons>> Open = new();

    private List<KeyButtons> Stack => Open.GetOrCreateValue(GameObject.Engine);

    protected override void OnEnable()
    {
        Stack.Remove(this);
        Stack.Add(this);
    }

    protected override void OnDisable() => Stack.Remove(this);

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
        if (!HasKeys) return;
        var input = GameObject.Engine.Input;
        if (input.GetKeyDown(Key.Escape)) Press(_Back);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Press(_Default);
    }

    private static void Press(Button? button)
    {
        if (button is not null && button.IsActiveAndEnabled && button.IsInteractable()) button.OnClick.Invoke();
    }
}
