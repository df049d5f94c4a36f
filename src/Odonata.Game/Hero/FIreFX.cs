/*
 * Start records the resting position and runs a routine that jumps the object about it at random
 * intervals, then stops the particle system.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Hero;

/// <summary>A fire that flickers round its spot for a few seconds, then dies down.</summary>
public sealed class FIreFX : Behaviour
{
    public float _Xrange = 1f;
    public float _Yrange = 1f;
    public Vector2 _RandomRepit = new(35f, 38f);
    public ParticleSystem? _Fire;
    public Transform? _FX;
    public Vector3 _StartPos;

    protected override void Awake()
    {
        _FX = Transform;
        _Fire = GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        _StartPos = Transform.Position;
        StartRoutine(Flicker());
    }

    private IEnumerator<Wait> Flicker()
    {
        // The cast drops the fraction: 36.9 gives 36 jumps, which at 0.05 to 0.2 s each last 1.8
        // to 7.2 s.
        var r = (int)GameRandom.Range(_RandomRepit.X, _RandomRepit.Y);
        for (var i = 0; i < r; i++)
        {
            // Offsets are taken from the start, not the current position, so the jumps never add
            // up to a drift.
            Transform.Position = _StartPos + new Vector3(GameRandom.Range(-_Xrange, _Xrange), GameRandom.Range(-_Yrange, _Yrange), 0f);
            yield return Wait.Seconds(GameRandom.Range(0.05f, 0.2f));
        }
        _Fire?.Stop();
    }
}
