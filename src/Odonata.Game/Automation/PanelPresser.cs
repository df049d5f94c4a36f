using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.App;

namespace Odonata.Game.Automation;

/// <summary>
/// The autopilot's hand for the panels at the end of a mission: when one of them (the reward
/// panel, the honours, any other a scene lists in <see cref="_Panels"/>) has the keys and its
/// default button is ready ("Continue"), it waits a moment, as a player reading it would, and presses Enter through the
/// engine's input, so `sim --bot` goes on to the next scene as a player would.
/// </summary>
public sealed class PanelPresser : Behaviour
{
    /// <summary>Game seconds a ready button is looked at before it is pressed.</summary>
    public const float Look = 1f;

    public List<GameObject> _Panels = new();

    private KeyButtons? _seen;
    private double _readySince = -1;
    private int _press;
    private Engine.Engine? _engine;

    protected override void OnEnable()
    {
        _engine = GameObject.Engine;
        _engine.InputPolled += Push;
    }

    protected override void OnDisable()
    {
        if (_engine is not null) _engine.InputPolled -= Push;
    }

    private void Push(InputState input)
    {
        // Down on one frame, up on the next: a key press the panel sees as any other.
        if (_press == 2) input.PushKey(Key.Enter, true);
        else if (_press == 1) input.PushKey(Key.Enter, false);
        if (_press > 0) _press--;
    }

    protected override void Update()
    {
        if (_press > 0) return;
        var top = KeyButtons.Top(GameObject.Engine);
        var ready = top is { _Hold: false, _Default: { } button } && _Panels.Contains(top.GameObject) && button.IsActiveAndEnabled && button.IsInteractable();
        if (!ready)
        {
            _seen = null;
            _readySince = -1;
            return;
        }
        var now = GameObject.Engine.Clock.GameTime;
        if (_seen != top)
        {
            _seen = top;
            _readySince = now;
        }
        if (now - _readySince < Look) return;
        _press = 2;
        _readySince = double.MaxValue;
    }
}
