/*
 * Small behaviours that tests attach to game objects to get one known effect: a ship whose fields
 * change, a scene switch, a quit, an exception, a record of input or a lasting pause. Delays are
 * either handed to Invoke in Start or compared with a clock in Update. A test sets the public
 * fields right after AddComponent, before the first frame reads them.
 */
using System.Numerics;
using Odonata.Engine.Backend;

namespace Odonata.Tests.Cli;

public enum ShipKind
{
    Scout,
    Gunship,
}

// A game-side base class: its underscore fields belong in a dump.
public abstract class ShipBase : Behaviour
{
    protected int _Hull = 7;
}

#pragma warning disable CS0414 // fields read only by the dump, through reflection
public sealed class Ship : ShipBase
{
    public int _Lives = 3;
    private float _Speed = 2.5f;
    private string _Name = "Odo";
    public ShipKind _Kind = ShipKind.Scout;
    private Vector2 _Dir = new(1, 0);
    private double _Clock;
    public int Plain = 9;
    private readonly List<int> _Cargo = new() { 1 };

    protected override void Update()
    {
        _Clock += Time.DeltaTime;
        Transform.Position += new Vector3(_Speed * Time.DeltaTime, 0, 0);
        // Happens once: changing _Kind makes the condition false from then on. The position was
        // moved just before, so this frame still used the speed 2.5 and the next one is the first
        // to use 4.
        if (_Clock >= 1 && _Kind == ShipKind.Scout)
        {
            _Kind = ShipKind.Gunship;
            _Lives = 2;
            _Name = "Odo II";
            _Dir = new Vector2(0, -1);
            _Speed = 4;
        }
    }
}
#pragma warning restore CS0414

public sealed class SwitchScene : Behaviour
{
    public string Next = "";
    public float After = 1f;

    /// <summary>
    /// After is read here, but Next only when the call fires, so Next may still change in between.
    /// </summary>
    protected override void Start() => Invoke(() => SceneManager.LoadScene(Next), After);
}

public sealed class QuitAfter : Behaviour
{
    public float After = 0.5f;

    protected override void Start() => Invoke(Application.Quit, After);
}

public sealed class Thrower : Behaviour
{
    protected override void Update() => throw new InvalidOperationException("boom in update");
}

/// <summary>Notes when keys and the pointer go down, by game time.</summary>
public sealed class InputRecorder : Behaviour
{
    public List<string> Seen = new();

    protected override void Update()
    {
        var input = GameObject.Engine.Input;
        var t = GameObject.Engine.Clock.GameTime;
        if (input.GetKeyDown(Key.Space)) Seen.Add($"space {t:0.000}");
        if (input.GetKeyUp(Key.Space)) Seen.Add($"space-up {t:0.000}");
        if (input.PointerPressedThisFrame) Seen.Add($"down {input.PointerPosition.X} {input.PointerPosition.Y} {t:0.000}");
    }
}

/// <summary>Pauses the game for good after a moment, as a pause screen left open would.</summary>
public sealed class PauseForGood : Behaviour
{
    public float After = 1f;

    protected override void Update()
    {
        // With the scale at zero, game time stays at or past After, so nothing here ever lifts the
        // pause.
        if (Time.GameTime >= After) Time.TimeScale = 0f;
    }
}
