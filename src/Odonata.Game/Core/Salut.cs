using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Core;

/// <summary>Fireworks for celebration screens: bursts at random spots in random colours, until disabled.</summary>
public sealed class Salut : Behaviour
{
    public Template? _Salut;
    public Vector2 _XRange = new(-2f, 2f);
    public Vector2 _YRange = new(-2f, 2f);
    public Vector2 _Dalay = new(0.5f, 2f);
    public List<Color> _Colors = new();

    protected override void Start()
    {
        _Salut = Templates.Load("Exp/Salut");
        if (_Colors.Count > 0) StartRoutine(Fire());
    }

    private IEnumerator<Wait> Fire()
    {
        while (Enabled)
        {
            if (_Salut is not null)
            {
                var at = new Vector3(GameRandom.Range(_XRange.X, _XRange.Y), GameRandom.Range(_YRange.X, _YRange.Y), -1f);
                var burst = GameObject.Instantiate(_Salut, at, Quaternion.Identity);
                var colour = _Colors[GameRandom.Range(0, _Colors.Count - 1)];
                foreach (var particles in burst.GetComponentsInChildren<ParticleSystem>()) particles.StartColor = colour;
            }
            yield return Wait.Seconds(GameRandom.Range(_Dalay.X, _Dalay.Y));
        }
    }
}
