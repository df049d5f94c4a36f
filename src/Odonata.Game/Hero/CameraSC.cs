using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;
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
        _view = GetComponent<Camera>();
        _NoShake = Core.AssistState.Of(GameObject.Engine).NoShake;
    }

    private Camera? _view;

    /// <summary>A picture kick: how hard, how long, and whether it rattles (a quake) or only jumps up and settles.</summary>
    private struct Punch
    {
        public float Power;
        public float Seconds;
        public double Since;
        public bool Quake;
    }

    private readonly Punch[] _punches = new Punch[6];
    private int _punchCount;

    /// <summary>
    /// Kicks the picture, not the camera: up by <paramref name="power"/>, settling over
    /// <paramref name="seconds"/>, or rattling when <paramref name="quake"/>. What is in view and
    /// where a pointer points stay as they were, so a kick changes nothing the game does.
    /// </summary>
    public void Kick(float power, float seconds, bool quake = false)
    {
        if (_NoShake || _view is null || !GameObject.ActiveInHierarchy || seconds <= 0f) return;
        var slot = _punchCount < _punches.Length ? _punchCount++ : Weakest();
        // On the real clock: a kick in progress settles over a pause, and takes as long at any game speed.
        _punches[slot] = new Punch { Power = power, Seconds = seconds, Since = GameObject.Engine.Clock.UnscaledTime, Quake = quake };
    }

    private int Weakest()
    {
        var at = 0;
        for (var i = 1; i < _punchCount; i++) if (_punches[i].Power < _punches[at].Power) at = i;
        return at;
    }

    /// <summary>Where the picture stands now against the camera.</summary>
    public Vector2 PictureOffset => _view?.PictureOffset ?? Vector2.Zero;

    private void Settle(double now)
    {
        if (_view is null) return;
        var sum = Vector2.Zero;
        for (var i = 0; i < _punchCount; i++)
        {
            ref var p = ref _punches[i];
            var t = (float)(now - p.Since);
            if (t >= p.Seconds)
            {
                _punches[i--] = _punches[--_punchCount];
                continue;
            }
            var left = 1f - t / p.Seconds;
            var fall = left * left;
            // A fixed rattle (no draws): two frequencies that do not line up, so it never looks like a swing.
            sum += p.Quake
                ? new Vector2(MathF.Sin(t * 71f), MathF.Cos(t * 53f)) * (p.Power * fall)
                : new Vector2(0f, p.Power * fall);
        }
        _view.PictureOffset = sum;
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
        if (_punchCount > 0 || _view is { PictureOffset: { } o } && o != Vector2.Zero) Settle(GameObject.Engine.Clock.UnscaledTime);
        if (_kicks.Count == 0 || _Camera is null) return;
        var now = GameObject.Engine.Clock.GameTime;
        while (_kicks.TakeDue(now, out var power)) _Camera.Position -= new Vector3(0f, power, 0f);
    }

    // Deactivation ends routines; the kicks go with them, where they stand.
    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy) return;
        _kicks.Clear();
        _punchCount = 0;
        if (_view is not null) _view.PictureOffset = Vector2.Zero;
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
