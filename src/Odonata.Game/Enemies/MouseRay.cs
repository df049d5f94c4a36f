using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>The third boss's ray, tagged "Ray": flies down its front and keeps growing until something removes it.</summary>
public sealed class MouseRay : Behaviour
{
    public float _Speed = 4f;
    public Transform? _Ray;
    /// <summary>The boss that cast it.</summary>
    public Shooter _From;

    protected override void Awake()
    {
        _Ray = Transform;
        // It grows out of nothing.
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = new Vector3(0.15f, 0.055f, 0.1f);
    }

    protected override void Start() => StartRoutine(Go());

    public IEnumerator<Wait> Go()
    {
        while (Enabled)
        {
            var t = Transform;
            var dt = Time.FixedDeltaTime;
            t.Position -= t.Up * (_Speed * dt);
            t.LocalScale += new Vector3(0.7f, 0.7f, 0f) * dt;
            yield return Wait.FixedStep;
        }
    }
}
