using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Game.Hero;
using Odonata.Game.Core;

namespace Odonata.Game.Bonuses;

/// <summary>
/// A floating mine, tagged "Fugas": an enemy that touches it takes a fatal 100, but the mine itself
/// goes off only when shot, in a blast whose charge leaps through the enemies about. Its first
/// child is its shadow.
/// </summary>
public sealed class Fugas : Behaviour
{
    public static readonly Vector3 ShadowOffset = new(0.15f, -0.055f, 0.1f);

    public Transform? _Fugas;
    public Transform? _Shadow;
    public CameraSC? _Camera;

    private bool _gone;

    protected override void Awake()
    {
        _Fugas = Transform;
        if (Transform.ChildCount > 0) _Shadow = Transform.GetChild(0);
    }

    protected override void Start()
    {
        _Camera = Engine.Rendering.Camera.Main?.GetComponent<CameraSC>();
    }

    protected override void Update()
    {
        if (_Shadow is not null) _Shadow.Position = Transform.Position + ShadowOffset;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.IsDestroyed || other.GameObject.Tag != Tags.Bullet) return;
        Boom();
    }

    /// <summary>The mine goes off.</summary>
    public void Boom()
    {
        if (_gone) return;
        _gone = true;
        if (Templates.Load(ResourcePaths.Exp.FugasExp) is { } blast) GameObject.Instantiate(blast, Transform.Position, Quaternion.Identity);
        _Camera?.Shake();
        GameObject.Destroy(GameObject);
    }
}
