/*
 * Runs the laser gate as a chain of routines, each ending by starting the next, so a single one
 * drives the gate at a time. Reposition moves to a random height and then either repeats or hands
 * over to Fire; Fire counts down, burns the arc and goes on to Reposition or GoHome, which waits
 * out of view before coming back. EndMission can cut in at any point: it stops the chain, puts out
 * a burning arc and starts End, which nothing follows.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Enemies;

/// <summary>
/// The laser gate: two emitters at the screen edges that ride up and down together, beep a
/// countdown and then burn an electric arc across the screen for a second. Its trigger area,
/// tagged "Demage", is on only while the arc burns.
/// </summary>
public sealed class LaserBox : Behaviour
{
    /// <summary>Above this the gate is out of sight.</summary>
    public const float HomeY = 7f;

    public Transform? _BoxLeft;
    public Transform? _BoxRight;
    public Animator? _Ani1;
    public Animator? _Ani2;
    public Transform? _Laser;
    public float _Speed = 4f;
    public AudioSource? _Pick;
    public AudioSource? _Electric;
    public AudioSource? _Motor;
    public LineRenderer? _Line;
    public BoxCollider2D? _Colider;
    public int _Level = 1;
    /// <summary>
    /// Counts arcs, not moves: Fire adds one per burn and GoHome resets it, so the sixth burn makes
    /// it 6 and forces the trip home.
    /// </summary>
    public int _ReposNumber;

    private bool _burning;
    /// <summary>
    /// EndMission may run before Start; this flag then keeps Start from launching Reposition
    /// against End.
    /// </summary>
    private bool _leaving;

    protected override void Start()
    {
        _Laser = Transform;
        // Child order matters: the first is the left emitter, the second the right. With fewer
        // than two, both stay null and no arc is drawn.
        if (Transform.ChildCount > 1)
        {
            _BoxLeft = Transform.GetChild(0);
            _BoxRight = Transform.GetChild(1);
            _Ani1 = _BoxLeft.GameObject.GetComponent<Animator>();
            _Ani2 = _BoxRight.GameObject.GetComponent<Animator>();
            // The emitters sit just inside the screen's edges, whatever its shape.
            var d = RightEdge() - 0.15f;
            _BoxLeft.LocalPosition = new Vector3(-d, 0f, 0f);
            _BoxRight.LocalPosition = new Vector3(d, 0f, 0f);
        }
        // Sources are told apart by component order: countdown beep, arc, motor. A missing one
        // stays null and its calls are skipped.
        var sounds = GetComponents<AudioSource>();
        if (sounds.Count > 0) _Pick = sounds[0];
        if (sounds.Count > 1) _Electric = sounds[1];
        if (sounds.Count > 2) _Motor = sounds[2];
        _Line = GetComponent<LineRenderer>();
        _Colider = GetComponent<BoxCollider2D>();
        _Level = GameObject.Engine.Prefs.GetInt(StoreKeys.Level, 1);
        // Told to leave in the frame it was made: it never comes down.
        if (!_leaving) StartRoutine(Reposition());
    }

    private static float RightEdge()
    {
        if (Camera.Main is not { } camera) return Camera.DefaultViewWidth / 2f;
        return camera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f)).X;
    }

    public IEnumerator<Wait> Reposition()
    {
        _Motor?.Play();
        var h = GameRandom.Range(-4f, 1f);
        var direction = h > Transform.Position.Y ? 1f : -1f;
        // The direction is fixed before the loop, so a step must stay under the 0.2 window or the
        // gate could jump past its height and never stop.
        while (MathF.Abs(Transform.Position.Y - h) > 0.1f)
        {
            Transform.Position += new Vector3(0f, _Speed * direction * Time.FixedDeltaTime, 0f);
            yield return Wait.FixedStep;
        }
        _Motor?.Stop();
        StartRoutine(GameRandom.Range(0, 14) <= 12 ? Reposition() : Fire());
    }

    public IEnumerator<Wait> Fire()
    {
        _Ani1?.SetTrigger("fire");
        _Ani2?.SetTrigger("fire");
        // One second here, four beeps a second apart and a higher last one put the arc six seconds
        // after the trigger.
        yield return Wait.Seconds(1f);

        if (_Pick is not null) _Pick.Pitch = 1f;
        for (var i = 0; i < 4; i++)
        {
            _Pick?.Play();
            yield return Wait.Seconds(1f);
        }
        if (_Pick is not null) _Pick.Pitch = 1.2f;
        _Pick?.Play();
        yield return Wait.Seconds(1f);

        _Electric?.Play();
        Burn(true);
        var n = GameRandom.Range(10, 14);
        // The count must be set before DrawArc writes points 0 to n - 1.
        if (_Line is not null) _Line.PositionCount = n;
        var w = ArcStep(n);
        for (var k = 0; k < 20; k++)
        {
            DrawArc(n, w);
            yield return Wait.Seconds(0.05f);
        }
        _Electric?.Stop();
        Burn(false);

        _ReposNumber += 1;
        // Never more than six arcs between two trips above the view.
        if (_ReposNumber > 5 || GameRandom.Range(0, 2) == 2) StartRoutine(GoHome());
        else StartRoutine(Reposition());
    }

    /// <summary>The spacing of <paramref name="n"/> arc points between the emitters.</summary>
    public float ArcStep(int n)
    {
        if (_BoxLeft is null || _BoxRight is null || n <= 0) return 0f;
        // Leaves 0.25 free at each emitter: from -2.85 to 2.85 with 10 points, (5.7 - 0.5) / 10 =
        // 0.52.
        return (_BoxRight.Position.X - _BoxLeft.Position.X - 0.5f) / n;
    }

    private void DrawArc(int n, float w)
    {
        if (_Line is null || _BoxLeft is null) return;
        var left = _BoxLeft.Position;
        for (var i = 0; i < n; i++)
        {
            // Each point sits mid-slot, with fresh jitter on every redraw making the arc flicker.
            var x = left.X + 0.5f * w + 0.25f + i * w + GameRandom.Range(-0.05f, 0.05f);
            var y = left.Y + GameRandom.Range(-0.2f, 0.2f);
            _Line.SetPosition(i, new Vector3(x, y, 0f));
        }
    }

    private void Burn(bool on)
    {
        _burning = on;
        if (_Line is not null) _Line.Enabled = on;
        if (_Colider is not null) _Colider.Enabled = on;
    }

    public IEnumerator<Wait> GoHome()
    {
        _ReposNumber = 0;
        _Motor?.Play();
        while (Transform.Position.Y < HomeY)
        {
            Transform.Position += new Vector3(0f, _Speed * Time.FixedDeltaTime, 0f);
            yield return Wait.FixedStep;
        }
        _Motor?.Stop();
        // The wait shrinks with the level: 49 to 58 seconds at level 1, 11 to 20 at level 20.
        yield return Wait.Seconds(GameRandom.Range(51 - 2 * _Level, 60 - 2 * _Level));
        StartRoutine(Reposition());
    }

    /// <summary>The mission is over: the gate leaves for good.</summary>
    public void EndMission()
    {
        _leaving = true;
        if (_Ani1 is not null) _Ani1.Speed = 0f;
        if (_Ani2 is not null) _Ani2.Speed = 0f;
        // Must come before End is started, or it would stop that too. A halted Fire never reaches
        // its own switch-off, hence the check below.
        StopAllRoutines();
        if (_burning)
        {
            _Electric?.Stop();
            Burn(false);
        }
        StartRoutine(End());
    }

    public IEnumerator<Wait> End()
    {
        _Motor?.Play();
        while (Transform.Position.Y < HomeY)
        {
            Transform.Position += new Vector3(0f, _Speed * Time.FixedDeltaTime, 0f);
            yield return Wait.FixedStep;
        }
        _Motor?.Stop();
    }
}
