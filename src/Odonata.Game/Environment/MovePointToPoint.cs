using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Environment;

/// <summary>
/// Flies an object through waypoints in order at a steady speed, facing each one as it sets off.
/// Waypoints given as objects are chased where they are now; fixed ones are world positions.
/// </summary>
public sealed class MovePointToPoint : Behaviour
{
    public List<Transform>? _TPoints;
    public List<Vector3>? _VPoints;

    /// <summary>Units per second.</summary>
    public float _Speed = 5f;

    public Transform? _Object;

    protected override void Awake() => _Object ??= Transform;

    protected override void Start()
    {
        if (_TPoints is not null) StartRoutine(Follow(_TPoints.Count, i => _TPoints[i] is { GameObject.IsDestroyed: false } t ? t.Position : null));
        else if (_VPoints is not null) StartRoutine(Follow(_VPoints.Count, i => _VPoints[i]));
    }

    private IEnumerator<Wait> Follow(int count, Func<int, Vector3?> waypoint)
    {
        var body = _Object ?? Transform;
        for (var i = 0; i < count; i++)
        {
            if (waypoint(i) is not { } first) continue;
            Face(body, first);
            while (true)
            {
                // A waypoint object removed on the way is skipped; the next one is headed for from here.
                if (waypoint(i) is not { } target || body.Position == target) break;
                yield return Wait.FixedStep;
                if (waypoint(i) is not { } now) break;
                body.Position = VectorExtensions.MoveTowards(body.Position, now, _Speed * Time.FixedDeltaTime);
            }
        }
    }

    /// <summary>Turns the object's forward (+z) axis towards <paramref name="point"/>, keeping world up as up where it can.</summary>
    private static void Face(Transform body, Vector3 point)
    {
        var forward = point - body.Position;
        if (forward.LengthSquared() < 1e-12f) return;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        // Straight up or down: world up is no help, so keep the top towards the camera instead.
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(-Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        body.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
