using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Effects;

namespace Odonata.Game.Hero;

/// <summary>The main camera's short kicks (hits, deaths) and shakes (boss attacks, mines).</summary>
public sealed class CameraSC : Behaviour
{
    public static readonly Vector3 Home = new(0f, 0f, -10f);

    public Transform? _Camera;

    /// <summary>The player asked for a still screen: every kick, jolt and shake passes through here and stops.</summary>
    public bool _NoShake;

    protected override void Awake()
    {
        _Camera = Transform;
        _Camera.Position = Home;
        _NoShake = Core.AssistState.Of(GameObject.Engine).NoShake;
    }

    // Kicks in progress, each taken back by its own amount: every death makes one.
    private readonly TimedOffsets _kicks = new(8);

    /// <summary>Up by <paramref name="power"/>, and down again 0.05 s later.</summary>
    public void ExpFX(float power)
    {
        if (!GameObject.ActiveInHierarchy || _Camera is null || _NoShake) return;
        _Camera.Position += new Vector3(0f, power, 0f);
        _kicks.Add(power, GameObject.Engine.Clock.GameTime + 0.05);
    }

    // After the frame's routines, as a wait of 0.05 s would have ended.
    protected override void LateUpdate()
    {
        if (_kicks.Count == 0 || _Camera is null) return;
        var now = GameObject.Engine.Clock.GameTime;
        while (_kicks.TakeDue(now, out var power)) _Camera.Position -= new Vector3(0f, power, 0f);
    }

    // Deactivation ends routines; the kicks go with them, where they stand.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) _kicks.Clear();
    }

    /// <summary>Aside by <paramref name="power"/> and back 0.06 s later: the desktop's stand-in for the phone's buzz.</summary>
    public void Jolt(float power)
    {
        if (GameObject.ActiveInHierarchy && !_NoShake) StartRoutine(JoltRoutine(power));
    }

    private IEnumerator<Wait> JoltRoutine(float power)
    {
        if (_Camera is null) yield break;
        _Camera.Position += new Vector3(power, 0f, 0f);
        yield return Wait.Seconds(0.03f);
        _Camera.Position -= new Vector3(2f * power, 0f, 0f);
        yield return Wait.Seconds(0.03f);
        _Camera.Position += new Vector3(power, 0f, 0f);
    }

    public void Shake()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(ShakeRoutine());
    }

    private IEnumerator<Wait> ShakeRoutine()
    {
        if (_Camera is null) yield break;
        // A still screen draws the same numbers, so the rest of the mission meets the same chances.
        var jolts = GameRandom.Range(4, 5);
        for (var i = 0; i < jolts; i++)
        {
            var at = new Vector3(GameRandom.Range(-0.1f, 0.1f), GameRandom.Range(-0.1f, 0.1f), -10f);
            if (!_NoShake) _Camera.Position = at;
            yield return Wait.Seconds(0.05f);
        }
        if (!_NoShake) _Camera.Position = Home;
    }
}
