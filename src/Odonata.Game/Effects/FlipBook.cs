using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Effects;

/// <summary>
/// Cycles a sprite renderer through its frames on the game clock: wing beats, flickers. The
/// phase (a fraction of the cycle) keeps neighbours out of step.
/// </summary>
public sealed class FlipBook : Behaviour
{
    public IReadOnlyList<Sprite> Frames = [];
    public float FramesPerSecond = 12f;
    /// <summary>The renderer to drive; its own object's when not set.</summary>
    public SpriteRenderer? Target;
    /// <summary>Where in the cycle this one stands, 0 to 1.</summary>
    public float Phase;
    /// <summary>Takes the phase from the object's identity on waking, so each copy of a template beats on its own.</summary>
    public bool PhaseByInstance;

    protected override void Awake()
    {
        if (PhaseByInstance) Phase = GameObject.InstanceId * 0.618f % 1f;
    }

    protected override void Update()
    {
        if (Frames.Count == 0) return;
        Target ??= GetComponent<SpriteRenderer>();
        if (Target is null) return;
        var i = (int)(GameObject.Engine.Clock.GameTime * FramesPerSecond + Phase * Frames.Count) % Frames.Count;
        Target.Sprite = Frames[i];
    }
}
