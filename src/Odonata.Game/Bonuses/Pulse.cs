using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Bonuses;

/// <summary>Loops a set of frames on a sprite, each object a little out of step with the next.</summary>
public sealed class Pulse : Behaviour
{
    public IReadOnlyList<Sprite> Frames = [];
    public float FramesPerSecond = 8f;
    public SpriteRenderer? Target;
    private float _phase;

    protected override void Awake() => _phase = GameObject.InstanceId * 0.618f % 1f;

    protected override void Update()
    {
        if (Frames.Count == 0 || Target is null) return;
        var i = (int)(GameObject.Engine.Clock.GameTime * FramesPerSecond + _phase * Frames.Count) % Frames.Count;
        Target.Sprite = Frames[i];
    }
}
