using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Core;

namespace Odonata.Game.Automation;

/// <summary>
/// The autopilot's other hand: once a mission is over it presses the continue control of the
/// reward panel, and of the honours board when one comes, a moment after each becomes pressable,
/// through the pointer as a player would. So a run flown by the autopilot goes on to the next scene.
/// </summary>
public sealed class PanelHand : Behaviour
{
    /// <summary>How long a player looks at a pressable control before pressing it.</summary>
    public const float Pause = 0.6f;

    public LivesAndBonuses? _LAndB;

    private Button? _seen;
    private float _since;
    private readonly Queue<(PointerPhase Phase, Vector2 At)> _pending = new();
    private Odonata.Engine.Engine? _engine;

    protected override void Awake()
    {
        _engine = GameObject.Engine;
        _engine.InputPolled += Push;
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.InputPolled -= Push;
    }

    protected override void Start() => _LAndB ??= GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();

    private void Push(InputState input)
    {
        if (_pending.TryDequeue(out var e)) input.PushPointer(e.Phase, e.At);
    }

    protected override void Update()
    {
        var button = Pressable();
        if (button != _seen)
        {
            _seen = button;
            _since = 0f;
            return;
        }
        if (button is null || _pending.Count > 0) return;
        _since += Time.UnscaledDeltaTime;
        if (_since < Pause) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        button.RectTransform.GetCanvasCorners(corners);
        var middle = (corners[0] + corners[2]) * 0.5f;
        _pending.Enqueue((PointerPhase.Down, middle));
        _pending.Enqueue((PointerPhase.Up, middle));
        // Pressed once; if the press did not take (something lay over it), again a moment later.
        _since = -1f;
    }

    private Button? Pressable()
    {
        if (_LAndB is null) return null;
        if (_LAndB._GPGSBoard is { } board && board.GameObject.ActiveInHierarchy)
            return board.GameObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable());
        if (_LAndB._MCImage is { } panel && panel.GameObject.ActiveInHierarchy && panel.GetComponent<Progression.MC>()?._Button is { } next && next.IsInteractable())
            return next;
        return null;
    }
}
