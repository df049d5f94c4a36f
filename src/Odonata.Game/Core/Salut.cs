using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Core;

/// <summary>
/// Fireworks for celebration screens: bursts of the ResourcePaths.Exp.Salut look at random spots in random
/// colours, one every <see cref="_Dalay"/> seconds, until disabled. Each burst goes once its sparks have died.
/// </summary>
public sealed class Salut : Behaviour
{
    public const string LookPath = ResourcePaths.Exp.Salut;

    public EffectLook? _Salut;
    public Vector2 _XRange = new(-2f, 2f);
    public Vector2 _YRange = new(-2f, 2f);
    public Vector2 _Dalay = new(0.5f, 2f);
    public List<Color> _Colors = new();

    /// <summary>Seconds before the first burst.</summary>
    public float _FirstDelay;
    /// <summary>How much faster than the look its sparks fly, drawn per burst; (1, 1) keeps the look.</summary>
    public Vector2 _Spread = Vector2.One;
    /// <summary>How much larger than the look its sparks start.</summary>
    public float _SizeScale = 1f;
    /// <summary>The sorting order the bursts draw at.</summary>
    public int _SortingOrder;

    protected override void Start()
    {
        _Salut ??= Templates.LoadAsset<EffectLook>(LookPath);
        if (_Salut is not null && _Colors.Count > 0) StartRoutine(Fire());
    }

    private IEnumerator<Wait> Fire()
    {
        if (_FirstDelay > 0f) yield return Wait.Seconds(_FirstDelay);
        while (Enabled)
        {
            var at = new Vector3(GameRandom.Range(_XRange.X, _XRange.Y), GameRandom.Range(_YRange.X, _YRange.Y), -1f);
            var burst = _Salut!.Instantiate(GameObject.Engine, at, Transform, _SortingOrder);
            var colour = _Colors[GameRandom.Range(0, _Colors.Count - 1)];
            // A fixed spread draws nothing: the run's random sequence stays that of plain bursts.
            var spread = _Spread.X == _Spread.Y ? _Spread.X : GameRandom.Range(_Spread.X, _Spread.Y);
            foreach (var system in burst.GetComponentsInChildren<ParticleSystem>())
            {
                system.StartColor = colour;
                if (spread != 1f) system.StartSpeed = new FloatRange(system.StartSpeed.Min * spread, system.StartSpeed.Max * spread);
                if (_SizeScale != 1f) system.StartSize = new FloatRange(system.StartSize.Min * _SizeScale, system.StartSize.Max * _SizeScale);
            }
            GameObject.Destroy(burst, _Salut.Lifetime + 0.2f);
            yield return Wait.Seconds(GameRandom.Range(_Dalay.X, _Dalay.Y));
        }
    }
}
