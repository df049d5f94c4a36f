using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// Releases a cloud now and then as a child of itself, at a random spot along its line and at a
/// random size, sometimes mirrored. The clouds' own templates move and remove them.
/// </summary>
public sealed class CloudSpaawner : Behaviour
{
    public Template? _Cloud1;
    public Template? _Cloud2;
    public Transform? _Spawner;

    /// <summary>Seconds between clouds, drawn uniformly from x to y.</summary>
    public Vector2 _RandomDelay = new(4f, 8f);

    protected override void Awake() => _Spawner ??= Transform;

    protected override void Start() => StartRoutine(Spawn());

    private IEnumerator<Wait> Spawn()
    {
        while (Enabled)
        {
            var template = GameRandom.Chance(0.5f) ? _Cloud1 : _Cloud2;
            if (template is not null)
            {
                var cloud = GameObject.Instantiate(template, _Spawner ?? Transform);
                // The shadow is mirrored with the picture, or the two would not match.
                if (GameRandom.Chance(0.5f))
                    foreach (var picture in cloud.GetComponentsInChildren<SpriteRenderer>(true)) picture.FlipX = !picture.FlipX;
                cloud.Transform.LocalPosition = new Vector3(GameRandom.Range(-2f, 6f), 0f, 0f);
                cloud.Transform.LocalScale = new Vector3(GameRandom.Range(1.6f, 2.2f), GameRandom.Range(1.6f, 2.2f), 1f);
            }
            yield return Wait.Seconds(GameRandom.Range(_RandomDelay.X, _RandomDelay.Y));
        }
    }
}
