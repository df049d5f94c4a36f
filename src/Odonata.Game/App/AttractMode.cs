using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Core;

namespace Odonata.Game.App;

/// <summary>
/// The demonstration the main menu plays when left alone: a random level flown by the autopilot
/// under a "Demo" caption, on a throw-away copy of the store so that nothing it does is kept. Lives
/// as long as the engine, since the demonstration is a scene change away from the menu and back.
/// </summary>
public sealed class DemoRun : EngineSystem
{
    /// <summary>How loud the demonstration is against the player's volume.</summary>
    public const float Quieter = 0.4f;

    private IPreferenceStore? _real;
    private bool _listening;

    /// <summary>A demonstration is being flown: the engine's store is its copy.</summary>
    public bool Active => _real is not null;

    /// <summary>The level being shown, while one is.</summary>
    public int Level { get; private set; }

    /// <summary>Hands the engine a copy of its store, sets the copy up for a random level, and goes to the mission.</summary>
    public void Begin()
    {
        if (Active) return;
        var real = Engine.Prefs;
        var copy = new OverlayPreferenceStore(real);
        Level = GameRandom.Range(1, 20);
        copy.SetInt(StoreKeys.Level, Level);
        copy.SetInt(StoreKeys.LevelChoose, 0);
        // Quiet, and without the radio's chatter: the player is not playing.
        copy.SetFloat(StoreKeys.Volume, real.GetFloat(StoreKeys.Volume, 0.5f) * Quieter);
        copy.SetInt(StoreKeys.Radio, 0);
        // At the game's own pace, not the test menu's ten times.
        copy.SetInt(StoreKeys.Test, 0);
        _real = real;
        Engine.Prefs = copy;
        if (!_listening)
        {
            _listening = true;
            Engine.Scenes.SceneBuilding += OnBuilding;
        }
        // Neither a replay nor a line in the log of missions.
        if (Engine.FindSystem<Replays.MissionRecorder>() is { } recorder) recorder.Off = true;
        Engine.Scenes.LoadScene(Content.Scenes.MissionScene.Name);
    }

    /// <summary>Back to the menu at once; the copy and all it took in go.</summary>
    public void Leave()
    {
        if (!Active) return;
        Engine.Scenes.LoadScene(Content.Scenes.MenuScene.Name);
    }

    // Once the demonstration's scene is all torn down, whatever comes next has the player's store.
    private void OnBuilding(Scene scene)
    {
        if (scene.Name != Content.Scenes.MissionScene.Name) Restore();
    }

    /// <summary>The player's own store again: as the next scene is built, or as the engine shuts down.</summary>
    internal void Restore()
    {
        if (_real is null) return;
        var copy = Engine.Prefs;
        Engine.Prefs = _real;
        _real = null;
        if (Engine.FindSystem<Replays.MissionRecorder>() is { } recorder) recorder.Off = false;
        // Left from a pause (the window lost the focus), the clock would stay stopped in the menu.
        Engine.Clock.TimeScale = 1f;
        if (!ReferenceEquals(copy, Engine.Prefs)) copy.Dispose();
    }

    protected override void Shutdown() => Restore();
}

/// <summary>
/// On the main menu: counts real seconds without any input (pointer, wheel, key, pad) while the menu
/// itself is showing, and after <see cref="_IdleSeconds"/> starts the demonstration.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public float _IdleSeconds = 30f;

    /// <summary>Real seconds since the last input.</summary>
    public float _Idle;

    protected override void Update()
    {
        var engine = GameObject.Engine;
        // A window in the background is not a menu left alone: the player is elsewhere, and a demo
        // started there would only stand in its own pause.
        if (AnyInput(engine.Input, pointerMoves: true) || !engine.Backend.IsFocused)
        {
            _Idle = 0f;
            return;
        }
        _Idle += engine.Clock.UnscaledDeltaTime;
        if (_Idle < _IdleSeconds) return;
        _Idle = 0f;
        // A panel open (settings, language, the exit question, sign-in) is the player's business: it is not left for a demo.
        if (engine.Scenes.IsSwitchPending || PanelOpen(engine)) return;
        engine.GetSystem<DemoRun>().Begin();
    }

    private static bool PanelOpen(Engine.Engine engine)
    {
        foreach (var o in engine.ActiveScene.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<Modal>() is not null) return true;
        return false;
    }

    private static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    /// <summary>Whether this frame brought input: keys, pad buttons, a stick or trigger pushed, a click, the wheel and, when asked, the pointer moving.</summary>
    public static bool AnyInput(InputState input, bool pointerMoves)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.AnyKeyPressedThisFrame || input.AnyPadButtonPressedThisFrame || input.ScrollDelta != System.Numerics.Vector2.Zero) return true;
        // A press, or a release: the autopilot's finger may be down already, and then a click shows as its release.
        foreach (var e in input.PointerEvents)
            if (pointerMoves || e.Phase != PointerPhase.Move) return true;
        foreach (var axis in Axes)
            if (MathF.Abs(input.GetPadAxis(axis)) >= InputState.PadActivity) return true;
        return false;
    }
}

/// <summary>
/// In the demonstration's mission: any key, click or pad button goes back to the menu at once, and
/// so does the mission ending (no hub, no reward, no bonus game). Listens to the input before the
/// autopilot adds its finger, so only the player's own input counts.
/// </summary>
public sealed class DemoExit : Behaviour
{
    private Engine.Engine? _engine;
    private DemoRun? _demo;

    protected override void Awake()
    {
        _engine = GameObject.Engine;
        _demo = _engine.FindSystem<DemoRun>();
        _engine.InputPolled += Listen;
    }

    private void Listen(InputState input)
    {
        if (AttractMode.AnyInput(input, pointerMoves: false)) _demo?.Leave();
    }

    // Whatever scene the mission asked for next, the demonstration goes back to the menu instead.
    protected override void LateUpdate()
    {
        if (_engine is { Scenes.IsSwitchPending: true } && _demo is { Active: true }) _demo.Leave();
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.InputPolled -= Listen;
    }
}
