using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.Environment;

/// <summary>
/// A hub cloud that sails across the sky, rests past the edge, and comes back at a new height. Its
/// first child is the picture, its second the shadow cast on the ground below it.
/// </summary>
public sealed class RoomClouds : Behaviour
{
    /// <summary>World units per second, drawn once per pass.</summary>
    public Vector2 _RandomSpeed = new(1f, 2f);

    /// <summary>Seconds of rest at each side.</summary>
    public Vector2 _RandomDelay = new(1f, 2f);

    /// <summary>The first pass goes left.</summary>
    public bool _LeftVector;

    public RectTransform? _Cloud;

    /// <summary>Keeps the shadow straight below the picture when the height changes.</summary>
    public bool _FixShadow;

    /// <summary>How far below the picture the shadow lies, in interface units.</summary>
    public float _YDist = 300f;

    protected override void Awake() => _Cloud ??= GetComponent<RectTransform>();

    protected override void Start()
    {
        NewHeight();
        StartRoutine(Sail(_LeftVector));
    }

    private void NewHeight()
    {
        if (Transform.ChildCount == 0) return;
        var y = GameRandom.Range(750f, 2500f);
        Transform.GetChild(0).LocalPosition = new Vector3(0f, y, 0f);
        if (_FixShadow && Transform.ChildCount > 1) Transform.GetChild(1).LocalPosition = new Vector3(0f, y - _YDist, 0f);
    }

    private IEnumerator<Wait> Sail(bool left)
    {
        while (true)
        {
            var v = GameRandom.Range(_RandomSpeed.X, _RandomSpeed.Y);
            while (left ? Transform.Position.X > -5f : Transform.Position.X < 5f)
            {
                yield return Wait.FixedStep;
                Transform.Position += new Vector3((left ? -v : v) * Time.FixedDeltaTime, 0f, 0f);
            }
            yield return Wait.Seconds(GameRandom.Range(_RandomDelay.X, _RandomDelay.Y));
            NewHeight();
            left = !left;
        }
    }
}
