using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// Runs a weather effect ahead by some seconds the moment it appears, so rain or drifting motes
/// fill the whole view at once instead of trickling in from the top.
/// </summary>
public sealed class ParticlePrewarm : Behaviour
{
    public float _Seconds = 10f;

    protected override void Start()
    {
        if (GetComponent<ParticleSystem>() is not { } particles) return;
        const float step = 0.1f;
        for (var t = 0f; t < _Seconds; t += step) particles.Simulate(step);
    }
}
