using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>Animates an outline's fill by stepping back and forth through a few textures.</summary>
public sealed class WaterFX : Behaviour
{
    public const float FrameSeconds = 0.15f;

    public ShapeRenderer? _Shape;

    /// <summary>The frames, at least two.</summary>
    public Texture[] _Sprites = [];

    protected override void Awake() => _Shape = GetComponent<ShapeRenderer>();

    protected override void Start() => StartRoutine(Animate());

    private IEnumerator<Wait> Animate()
    {
        var i = 0;
        var d = 1;
        while (Enabled)
        {
            var frames = _Sprites;
            if (frames.Length == 0) yield break;
            if (_Shape is { } shape) shape.FillTexture = frames[Math.Min(i, frames.Length - 1)];
            // A single frame has nothing to step to.
            if (frames.Length < 2) yield break;
            i += d;
            if (i >= frames.Length - 1 && d == 1) d = -1;
            else if (i <= 0 && d == -1) d = 1;
            yield return Wait.Seconds(FrameSeconds);
        }
    }
}
