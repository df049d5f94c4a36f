using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// The controls page of the settings: every mission action with its key and its gamepad button.
/// Pressing an action's key button listens for the next key, which then does that action (Esc or
/// B leaves it as it was); "reset to defaults" gives every action its own key back.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public List<Button> _KeyButtons = new();
    public List<UiText> _KeyTexts = new();
    public KeyButtons? _Keys;

    /// <summary>The action waiting for its new key, or −1.</summary>
    public int _Listening = -1;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private bool _letGo;

    /// <summary>Listening for a key, or letting go of the one that ended it: Esc is the page's own now.</summary>
    public bool Busy => _Listening >= 0 || _letGo;

    protected override void OnEnable()
    {
        _Listening = -1;
        Show();
    }

    protected override void OnDisable() => StopListening();

    /// <summary>Bound to an action's key button.</summary>
    public void Listen(int action)
    {
        if (action < 0 || action >= Bindings.All.Count) return;
        _Listening = action;
        if (_Keys is not null) _Keys._Hold = true;
        // Every key goes to the binding, the arrows too: the focus waits.
        if (GameObject.Engine.FindSystem<UISystem>() is { } ui) ui.NavigationEnabled = false;
        Show();
    }

    public void ResetAll()
    {
        StopListening();
        Bindings.Reset(GameObject.Engine.Prefs);
        Show();
    }

    protected override void Update()
    {
        if (_Listening < 0) return;
        var input = GameObject.Engine.Input;
        // The press that opened the listening (Enter, Space, A) is still this frame's: it is not the new key.
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B))
        {
            Done();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!input.GetKeyDown(key) || Bindings.Reserved(key)) continue;
            Bindings.Set(GameObject.Engine.Prefs, (ControlAction)_Listening, key);
            Done();
            return;
        }
    }

    // The key that ended the listening is this frame's: the page's own keys (Esc: back) hear it
    // only if they are let go before the frame is over, so they are let go after it.
    private void Done()
    {
        _Listening = -1;
        _letGo = true;
        Show();
    }

    protected override void LateUpdate()
    {
        if (!_letGo) return;
        _letGo = false;
        StopListening();
    }

    private void StopListening()
    {
        if (_Listening < 0 && _Keys is not { _Hold: true }) return;
        _Listening = -1;
        if (_Keys is not null) _Keys._Hold = false;
        if (GameObject.Engine.FindSystem<UISystem>() is { } ui) ui.NavigationEnabled = true;
    }

    /// <summary>Writes each action's keys: the one the player chose first, then the ones that always work.</summary>
    public void Show()
    {
        var prefs = GameObject.Engine.Prefs;
        var lang = Languages.Current(prefs);
        for (var i = 0; i < _KeyTexts.Count && i < Bindings.All.Count; i++)
        {
            var b = Bindings.All[i];
            if (i == _Listening)
            {
                var words = TextTable.Get("CtlPressKey", lang);
                _KeyTexts[i].Content = lang == "Arb" ? TranslaterText.Reverse(words) : words;
                continue;
            }
            var text = Bindings.Name(Bindings.KeyOf(prefs, b.Action));
            foreach (var k in b.Fixed) text += "  " + Bindings.Name(k);
            _KeyTexts[i].Content = text;
        }
    }
}
