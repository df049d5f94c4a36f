/*
 * Run drives everything, once per window frame: input is polled into _controls, Handle turns it
 * into pause, speed, drag or seek state, Advance steps the playback, Draw puts the controls on the
 * overlay of the playback's engine, and the screen presents that engine. A seek is a target time
 * that Advance works toward over as many window frames as it needs. Going back means disposing the
 * playback and starting another, so the playback and its engine must be read afresh after SeekTo.
 * Run disposes the playback when it ends, so a viewer runs once.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Replays;
using EngineColor = Odonata.Engine.Color;

namespace Odonata.Hosting;

/// <summary>
/// A recorded mission in the window, with its controls drawn over the picture: pause, 1/4x, 1x, 4x
/// and 16x, a step of five seconds back or on, and a seek to any second on the timeline. A seek runs
/// the mission headless to that moment (from the start when it lies behind), showing how far it got.
/// The window's own input drives the controls only; the game hears nothing but the recording.
/// </summary>
internal sealed class ReplayViewer
{
    /// <summary>
    /// The index is shared with SpeedNames and with the Speed0 to Speed3 controls, so a new speed
    /// needs an entry in each, a button and a key.
    /// </summary>
    public static readonly double[] Speeds = [0.25, 1, 4, 16];
    private static readonly string[] SpeedNames = ["1/4x", "1x", "4x", "16x"];

    /// <summary>
    /// Positions are in a picture 1080 wide and 1920 high with y growing downward. Hit testing and
    /// drawing both use these constants, so moving one moves what is seen and what is pressed
    /// together.
    /// </summary>
    private const float PanelTop = 1600f;
    private const float TrackLeft = 60f;
    private const float TrackRight = 1020f;
    private const float TrackY = 1722f;
    private const double StepSeconds = 5;
    // Seconds of wall time a seek runs frames before it shows how far it got.
    private const double SeekSlice = 0.1;
    /// <summary>
    /// Seconds the controls stay up after the last input while the recording simply plays.
    /// </summary>
    private const double ControlsLinger = 4;

    private static readonly EngineColor Panel = new(0.03f, 0.04f, 0.07f, 0.6f);
    private static readonly EngineColor Cream = EngineColor.FromHex("#fbf2dc");
    private static readonly EngineColor Gold = EngineColor.FromHex("#ffd24a");
    private static readonly EngineColor Dim = new(1f, 1f, 1f, 0.22f);
    private static readonly EngineColor Chip = new(1f, 1f, 1f, 0.12f);

    private readonly Replay _replay;
    private readonly IBackend _screen;
    private readonly Action<Odonata.Engine.Engine, RunOptions> _install;
    private readonly string? _cache;
    private readonly string _lang;
    private readonly InputState _controls = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private ReplayPlayback _playback;
    /// <summary>
    /// Index into Speeds; 1 is normal speed.
    /// </summary>
    private int _speed = 1;
    private bool _paused;
    /// <summary>
    /// Recorded time that is due but not yet stepped. What is too short for the next frame is kept
    /// for later window frames.
    /// </summary>
    private double _budget;
    /// <summary>
    /// Null when no seek is under way; while it is set, normal play stands still.
    /// </summary>
    private double? _seekTarget;
    private double _seekStarted;
    /// <summary>
    /// The time under the pointer while the timeline is dragged, null otherwise. The seek itself
    /// waits for the release.
    /// </summary>
    private double? _dragAt;
    /// <summary>
    /// A moment on the viewer's own clock, compared with Now.
    /// </summary>
    private double _shownUntil;
    /// <summary>
    /// Belongs to the current playback: Start clears it, so a replay watched twice logs its end
    /// twice.
    /// </summary>
    private bool _endLogged;

    /// <summary>
    /// Speed0 to Speed3 must stay consecutive and in the order of Speeds, because subtracting
    /// Speed0 gives the speed's index.
    /// </summary>
    private enum Control { None, Restart, Back, Play, Forward, Speed0, Speed1, Speed2, Speed3, Close, Track }

    public ReplayViewer(Replay replay, IBackend screen, Action<Odonata.Engine.Engine, RunOptions> install, string? contentCache)
    {
        _replay = replay;
        _screen = screen;
        _install = install;
        _cache = contentCache;
        _lang = ReplayTexts.LanguageOf(replay);
        // Start reads the replay, screen, install action and cache, so those fields must be set
        // before this.
        _playback = Start();
        _shownUntil = ControlsLinger;
    }

    /// <summary>Seconds the last seek took, for the log and the benchmark.</summary>
    public double LastSeekSeconds { get; private set; }

    /// <summary>The window asked to close (not just the viewer).</summary>
    public bool WindowClosed { get; private set; }

    /// <summary>
    /// Leaves the old playback alone; a caller that replaces one must dispose it first, as SeekTo
    /// does.
    /// </summary>
    private ReplayPlayback Start()
    {
        _endLogged = false;
        var p = ReplayPlayback.Start(_replay, _install, _screen, _cache);
        // The viewer presents once per window frame itself, however many recorded frames that covered.
        p.Feed.Presenting = false;
        return p;
    }

    /// <summary>
    /// Wall time since the viewer was made; it runs on through pauses and seeks.
    /// </summary>
    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Plays until the player closes it (Esc, the close button) or the window; the playback is gone after.</summary>
    public void Run()
    {
        try
        {
            while (true)
            {
                var real = _screen.BeginFrame();
                _controls.BeginFrame();
                _screen.PollInput(_controls, 0);
                if (_screen.CloseRequested)
                {
                    WindowClosed = true;
                    return;
                }
                // Input comes before Advance, so a pause or seek takes effect in the same window
                // frame.
                if (!Handle()) return;
                // After a long stall at most a quarter of a second is made up, which is 4 s of the
                // recording at 16x, instead of one huge burst of frames.
                Advance(Math.Min(real, 0.25));
                Draw();
                // Fast play and seeks are quiet: their sounds would pile up into noise.
                if (_screen is IOutputVolume volume) volume.OutputVolume = Speeds[_speed] <= 1 && _seekTarget is null ? 1f : 0f;
                _screen.Present(_playback.Engine);
            }
        }
        finally
        {
            // Runs however the loop ends, by an exception too. The screen was passed in and may be
            // used again, so its volume goes back to full. The overlay is reached through the
            // playback's engine and is therefore cleared before Dispose.
            if (_screen is IOutputVolume volume) volume.OutputVolume = 1f;
            _playback.Engine.GetSystem<RenderSystem>().DrawList.Overlay.Clear();
            _playback.Dispose();
        }
    }

    /// <summary>
    /// These read the live state. Playback returns another object after a seek backward, so do not
    /// hold on to it.
    /// </summary>
    public bool Paused => _paused;
    public bool Seeking => _seekTarget is not null;
    public double Played => _playback.Feed.Played;
    public double Length => _replay.Seconds;
    public ReplayPlayback Playback => _playback;

    /// <summary>
    /// Clamped, so the faster and slower keys can pass index + 1 or - 1 without checking for the
    /// ends.
    /// </summary>
    public void SetSpeed(int index) => _speed = Math.Clamp(index, 0, Speeds.Length - 1);

    /// <summary>Pauses or plays on; at the end, plays again from the start.</summary>
    public void TogglePause()
    {
        // A finished playback has no frames left to resume, so it is sent back to the start. Pause
        // is lifted because SeekTo leaves it as it was, and the replay would otherwise stop again
        // at 0.
        if (_playback.Finished && _seekTarget is null)
        {
            SeekTo(0);
            _paused = false;
            return;
        }
        _paused = !_paused;
    }

    /// <summary>Starts a seek; the frames run over the next window frames.</summary>
    public void SeekTo(double seconds)
    {
        seconds = Math.Clamp(seconds, 0, Length);
        // Frames cannot be undone, so an earlier moment needs a new playback run from the start.
        // The small tolerance keeps rounding in the summed frame times from forcing that when the
        // target is the present position.
        if (seconds < _playback.Feed.Played - 1e-9)
        {
            _playback.Dispose();
            _playback = Start();
        }
        _seekTarget = seconds;
        _seekStarted = Now;
        // Time owed at the old position must not be played at the new one.
        _budget = 0;
    }

    /// <summary>
    /// The end is checked after the frames have run, so it is noticed whether play or a seek
    /// reached it. The log line then tells whether this run's result matches the recorded one.
    /// </summary>
    private void Advance(double real)
    {
        AdvanceFrames(real);
        if (_playback.Finished && !_endLogged)
        {
            _endLogged = true;
            var r = _playback.Result();
            var same = ReplayPlayback.Matches(_replay.Result, r);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"replay: played to the end: {r.Outcome}, score {r.Score}, lost {r.Lost}, lives {r.Lives}, hero {r.Hero}: {(same ? "as recorded" : "NOT as recorded")}"));
        }
    }

    /// <summary>
    /// A window frame either works on a seek or plays, not both.
    /// </summary>
    private void AdvanceFrames(double real)
    {
        if (_seekTarget is { } target)
        {
            // The callback ends the run after a tenth of a second even when the target is far off,
            // so the window goes on drawing and answering input; the next window frame continues
            // from there.
            var until = Now + SeekSlice;
            _playback.RunTo(target, () => Now < until);
            // A target at the very end may lie a little beyond the sum of the frames, so running
            // out of frames also completes the seek.
            if (_playback.Feed.Played >= target - 1e-9 || _playback.Finished)
            {
                LastSeekSeconds = Now - _seekStarted;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"replay: seek to {target:0.0} s of {Length:0.0} s took {LastSeekSeconds:0.000} s"));
                _seekTarget = null;
            }
            return;
        }
        if (_paused || _playback.Finished) return;
        // With 1/60 s between window frames, 4x adds 4/60 s and runs four recorded frames of 1/60
        // s; 1/4x adds 1/240 s and runs one on every fourth window frame.
        _budget += real * Speeds[_speed];
        var frames = _replay.Frames;
        var max = _replay.Start.Clock.MaximumDeltaTime;
        while (!_playback.Finished)
        {
            // A frame costs its recorded time held between 0 and the clock's maximum: a delta of
            // 0.5 with a maximum of 0.1 costs 0.1. A frame of zero length costs nothing and runs
            // at once.
            var step = Math.Clamp(frames[_playback.Feed.Next].Delta, 0.0, max);
            // Whole frames only. The tolerance lets a frame run when rounding left the budget a
            // hair too small.
            if (_budget < step - 1e-9) break;
            _budget -= step;
            _playback.Step();
        }
    }

    // --- the controls ---

    private static Control At(Vector2 p)
    {
        // Finds the control under a point. The areas are somewhat larger than what is drawn: the
        // bar of the timeline is 16 high but answers 30 above and below its middle, and the
        // buttons answer 5 beyond their top and bottom edges.
        if (p.Y < PanelTop) return Control.None;
        if (p.Y is >= 1615 and <= 1690 && p.X >= 930) return Control.Close;
        if (p.Y is >= TrackY - 30 and <= TrackY + 30 && p.X is >= TrackLeft - 20 and <= TrackRight + 20) return Control.Track;
        if (p.Y is < 1770 or > 1880) return Control.None;
        foreach (var (control, left, width) in Buttons)
            if (p.X >= left && p.X <= left + width) return control;
        return Control.None;
    }

    /// <summary>
    /// Used by both At and Draw, so a button is pressed where it is seen. The gaps between them
    /// belong to no control.
    /// </summary>
    private static readonly (Control Control, float Left, float Width)[] Buttons =
    [
        (Control.Restart, 60, 110), (Control.Back, 185, 110), (Control.Play, 310, 130), (Control.Forward, 455, 110),
        (Control.Speed0, 615, 95), (Control.Speed1, 715, 95), (Control.Speed2, 815, 95), (Control.Speed3, 915, 105),
    ];

    /// <summary>
    /// Clamped at both ends, so a pointer beyond the track gives the start or the end. In a 120 s
    /// replay, x = 540 is halfway and gives 60 s.
    /// </summary>
    private double TrackTime(float x) => Math.Clamp((x - TrackLeft) / (TrackRight - TrackLeft), 0f, 1f) * Length;

    /// <summary>This window frame's keys, buttons and pointer; false to close.</summary>
    private bool Handle()
    {
        var i = _controls;
        // A pointer move or a scroll does nothing else here, but it brings the controls back.
        var anything = i.PointerEvents.Count > 0 || i.ScrollDelta != Vector2.Zero;
        foreach (var e in i.PointerEvents)
        {
            var control = At(e.Position);
            if (e.Phase == PointerPhase.Down)
            {
                // A drag begins only with a press on the track. Press gives null where there is no
                // button, so the comparison with false lets nothing but the close button end the
                // viewer.
                if (control == Control.Track) _dragAt = TrackTime(e.Position.X);
                else if (Press(control) is false) return false;
            }
            else if (_dragAt is not null)
            {
                // Once begun, the drag follows the pointer anywhere, even off the panel.
                _dragAt = TrackTime(e.Position.X);
                if (e.Phase == PointerPhase.Up)
                {
                    // Seeking on release rather than on each move matters because every seek
                    // backward starts the mission again.
                    SeekTo(_dragAt.Value);
                    _dragAt = null;
                }
            }
        }
        // This local function hides the enum of the same name in expressions, which is why the
        // keys below are written with their full namespace.
        bool Key(Key k) => i.GetKeyDown(k);
        bool Pad(PadButton b) => i.GetPadButtonDown(b);
        if (Key(Odonata.Engine.Backend.Key.Escape) || Key(Odonata.Engine.Backend.Key.Backspace) || Pad(PadButton.B)) return false;
        var keyed = true;
        // The first match wins, so two keys pressed in one window frame cause one action, in the
        // order of this chain.
        if (Key(Odonata.Engine.Backend.Key.Space) || Key(Odonata.Engine.Backend.Key.K) || Pad(PadButton.A) || Pad(PadButton.Start)) TogglePause();
        else if (Key(Odonata.Engine.Backend.Key.Left) || Key(Odonata.Engine.Backend.Key.J) || Pad(PadButton.LeftShoulder) || Pad(PadButton.DpadLeft)) Press(Control.Back);
        else if (Key(Odonata.Engine.Backend.Key.Right) || Key(Odonata.Engine.Backend.Key.L) || Pad(PadButton.RightShoulder) || Pad(PadButton.DpadRight)) Press(Control.Forward);
        else if (Key(Odonata.Engine.Backend.Key.Up) || Pad(PadButton.DpadUp)) SetSpeed(_speed + 1);
        else if (Key(Odonata.Engine.Backend.Key.Down) || Pad(PadButton.DpadDown)) SetSpeed(_speed - 1);
        else if (Key(Odonata.Engine.Backend.Key.Home)) SeekTo(0);
        else if (Key(Odonata.Engine.Backend.Key.End)) SeekTo(Length);
        else if (Key(Odonata.Engine.Backend.Key.D1) || Key(Odonata.Engine.Backend.Key.D2) || Key(Odonata.Engine.Backend.Key.D3) || Key(Odonata.Engine.Backend.Key.D4))
            SetSpeed(Key(Odonata.Engine.Backend.Key.D1) ? 0 : Key(Odonata.Engine.Backend.Key.D2) ? 1 : Key(Odonata.Engine.Backend.Key.D3) ? 2 : 3);
        else keyed = false;
        if (anything || keyed) _shownUntil = Now + ControlsLinger;
        return true;
    }

    /// <summary>What a button does; false for the close button.</summary>
    private bool? Press(Control control)
    {
        // Gives true when a button acted, false to close, and null for a control that is no
        // button, such as the track or none.
        switch (control)
        {
            case Control.Restart: SeekTo(0); break;
            // Steps add up during a seek: two quick presses at 62 s aim at 57 and then 52. SeekTo
            // clamps, so a step back from 3 s lands on 0.
            case Control.Back: SeekTo(Target() - StepSeconds); break;
            case Control.Forward: SeekTo(Target() + StepSeconds); break;
            case Control.Play: TogglePause(); break;
            case Control.Speed0 or Control.Speed1 or Control.Speed2 or Control.Speed3: SetSpeed(control - Control.Speed0); break;
            case Control.Close: return false;
            default: return null;
        }
        return true;
    }

    // A step from a seek under way goes on from where that seek is going.
    private double Target() => _seekTarget ?? _playback.Feed.Played;

    // --- the picture ---

    private void Draw()
    {
        var engine = _playback.Engine;
        var layer = engine.GetSystem<RenderSystem>().DrawList.Overlay;
        // Cleared before the early return below, so that last frame's controls disappear when they
        // are no longer to be shown.
        layer.Clear();
        var ended = _playback.Finished && _seekTarget is null;
        // With no input the controls hide only during plain play; a pause, the end, a seek or a
        // drag keeps them up.
        var show = _paused || ended || _seekTarget is not null || _dragAt is not null || Now < _shownUntil;
        if (!show) return;
        var text = engine.GetSystem<RenderSystem>().Text;
        // Picture height for each unit of the 1920-high layout, handed to the text drawing. A
        // height of 960 gives 0.5, which is also the value for a screen that does not tell its
        // height.
        var ppu = (_screen as IScreenBackend)?.PictureHeight / 1920f ?? 0.5f;

        layer.AddRect(null, new Vector2(0, PanelTop), new Vector2(1080, 1920 - PanelTop), Vector2.Zero, Vector2.One, Panel);
        Label(text, layer, ppu, $"{ReplayTexts.Get(ReplayTexts.Level, _lang)} {_replay.Level}", new Vector2(60, 1625), 44, Cream);
        // The time shown is where the player is heading: the drag first, then a running seek, then
        // the present position. The gold bar below still shows what has really played.
        var shownAt = _dragAt ?? _seekTarget ?? _playback.Feed.Played;
        Label(text, layer, ppu, $"{Clock(shownAt)} / {Clock(Length)}", new Vector2(600, 1628), 40, Cream);
        // The close cross, and its key.
        Cross(layer, new Vector2(985, 1645), 22, Cream);
        Label(text, layer, ppu, "Esc", new Vector2(966, 1672), 24, Dim with { A = 0.7f });

        // The timeline: what has played, where a seek is heading, the knob.
        var fraction = (float)(Length > 0 ? _playback.Feed.Played / Length : 0);
        layer.AddRect(null, new Vector2(TrackLeft, TrackY - 8), new Vector2(TrackRight - TrackLeft, 16), Vector2.Zero, Vector2.One, Dim);
        layer.AddRect(null, new Vector2(TrackLeft, TrackY - 8), new Vector2((TrackRight - TrackLeft) * fraction, 16), Vector2.Zero, Vector2.One, Gold);
        if ((_seekTarget ?? _dragAt) is { } heading && Length > 0)
        {
            var x = TrackLeft + (TrackRight - TrackLeft) * (float)(heading / Length);
            layer.AddRect(null, new Vector2(x - 4, TrackY - 26), new Vector2(8, 52), Vector2.Zero, Vector2.One, Cream);
        }
        Disc(layer, new Vector2(TrackLeft + (TrackRight - TrackLeft) * fraction, TrackY), 20, Gold);

        // The transport, each button with its key under it, as the game's buttons show theirs.
        foreach (var (control, left, width) in Buttons)
        {
            var cap = KeyCap(control);
            // Laid out first because its width is needed to centre it under the button.
            var capLayout = text.Layout(new TextStyle(24), cap);
            Label(text, layer, ppu, cap, new Vector2(left + width / 2 - capLayout.Width / 2, 1880), 24, Dim with { A = 0.7f });
            var box = new Vector2(left, 1775);
            var size = new Vector2(width, 100);
            // For the other buttons the difference is negative, -4 for Restart, and so matches no
            // speed.
            var active = control - Control.Speed0 == _speed;
            layer.AddRect(null, box, size, Vector2.Zero, Vector2.One, active ? Gold with { A = 0.9f } : Chip);
            var centre = box + size / 2;
            var ink = active ? new EngineColor(0.04f, 0.05f, 0.08f) : Cream;
            switch (control)
            {
                case Control.Restart:
                    layer.AddRect(null, centre + new Vector2(-26, -24), new Vector2(8, 48), Vector2.Zero, Vector2.One, ink);
                    Triangle(layer, centre + new Vector2(22, -24), centre + new Vector2(22, 24), centre + new Vector2(-14, 0), ink);
                    break;
                case Control.Back:
                    Triangle(layer, centre + new Vector2(0, -22), centre + new Vector2(0, 22), centre + new Vector2(-30, 0), ink);
                    Triangle(layer, centre + new Vector2(30, -22), centre + new Vector2(30, 22), centre + new Vector2(0, 0), ink);
                    break;
                case Control.Forward:
                    Triangle(layer, centre + new Vector2(-30, -22), centre + new Vector2(-30, 22), centre + new Vector2(0, 0), ink);
                    Triangle(layer, centre + new Vector2(0, -22), centre + new Vector2(0, 22), centre + new Vector2(30, 0), ink);
                    break;
                // Shows what a press will do: a triangle while paused or ended, two bars while
                // playing. The guarded case has to stand before the plain one.
                case Control.Play when _paused || ended:
                    Triangle(layer, centre + new Vector2(-18, -28), centre + new Vector2(-18, 28), centre + new Vector2(28, 0), ink);
                    break;
                case Control.Play:
                    layer.AddRect(null, centre + new Vector2(-22, -28), new Vector2(14, 56), Vector2.Zero, Vector2.One, ink);
                    layer.AddRect(null, centre + new Vector2(8, -28), new Vector2(14, 56), Vector2.Zero, Vector2.One, ink);
                    break;
                // Buttons holds nothing else but the four speeds, so the subtraction stays within
                // SpeedNames.
                default:
                    var name = SpeedNames[control - Control.Speed0];
                    var layout = text.Layout(new TextStyle(38, bold: true), name);
                    Label(text, layer, ppu, name, centre - new Vector2(layout.Width / 2, layout.Height / 2), 38, ink, bold: true, outline: !active);
                    break;
            }
        }

        // What is going on, over the panel.
        string? status = null;
        if (_seekTarget is { } to)
        {
            // A seek to 0 counts as done, which avoids dividing by zero. Otherwise 30 s played
            // toward 120 s shows 25%.
            var done = to <= 0 ? 1 : Math.Clamp(_playback.Feed.Played / to, 0, 1);
            status = string.Create(CultureInfo.InvariantCulture, $"{ReplayTexts.Get(ReplayTexts.Seeking, _lang)} {done * 100:0}%");
        }
        else if (ended) status = ReplayTexts.Get(ReplayTexts.End, _lang);
        else if (_paused) status = ReplayTexts.Get(ReplayTexts.Paused, _lang);
        if (status is not null)
        {
            var layout = text.Layout(new TextStyle(48, bold: true), status);
            // 540 is the middle of the 1080-wide picture.
            var at = new Vector2(540 - layout.Width / 2, PanelTop - 100);
            layer.AddRect(null, at - new Vector2(30, 14), new Vector2(layout.Width + 60, layout.Height + 28), Vector2.Zero, Vector2.One, Panel);
            Label(text, layer, ppu, status, at, 48, Gold, bold: true);
        }
    }

    /// <summary>
    /// The fallback numbers the speeds 1 to 4, the same digit keys Handle listens to; change the
    /// two together.
    /// </summary>
    private static string KeyCap(Control control) => control switch
    {
        Control.Restart => "Home",
        Control.Back => "\u2190",
        Control.Play => "Space",
        Control.Forward => "\u2192",
        _ => ((int)(control - Control.Speed0) + 1).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Whole seconds, rounded down, with minutes that are not split into hours: 125.9 gives "2:05"
    /// and 3700 gives "61:40". Negative times show as "0:00".
    /// </summary>
    private static string Clock(double seconds)
    {
        var s = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>
    /// Makes its own layout, so a caller that centres text must measure it with the same size and
    /// boldness.
    /// </summary>
    private static void Label(TextRenderer text, DrawLayer layer, float ppu, string s, Vector2 at, float size, EngineColor color, bool bold = false, bool outline = true)
    {
        var layout = text.Layout(new TextStyle(size, bold), s);
        text.Draw(layer, layout, Matrix3x2.CreateTranslation(at), ppu, color, new EngineColor(0, 0, 0, 0.8f), outline ? 2f : 0f);
    }

    /// <summary>
    /// A plain coloured triangle: no material and no texture coordinates. The index of the first
    /// vertex is enough because the three are added one after another.
    /// </summary>
    private static void Triangle(DrawLayer layer, Vector2 a, Vector2 b, Vector2 c, EngineColor color)
    {
        layer.SetMaterial(null);
        var c32 = Color32.From(color);
        var i = layer.AddVertex(a, Vector2.Zero, c32);
        layer.AddVertex(b, Vector2.Zero, c32);
        layer.AddVertex(c, Vector2.Zero, c32);
        layer.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A fan of 20 triangles around the centre, 18 degrees each; the last ends at a full turn and
    /// closes the ring.
    /// </summary>
    private static void Disc(DrawLayer layer, Vector2 centre, float radius, EngineColor color)
    {
        const int Sides = 20;
        for (var k = 0; k < Sides; k++)
        {
            var a = MathF.Tau * k / Sides;
            var b = MathF.Tau * (k + 1) / Sides;
            Triangle(layer, centre, centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), centre + radius * new Vector2(MathF.Cos(b), MathF.Sin(b)), color);
        }
    }

    private static void Cross(DrawLayer layer, Vector2 centre, float half, EngineColor color)
    {
        foreach (var d in new[] { new Vector2(1, 1), new Vector2(1, -1) })
        {
            // 1.41 is about the square root of 2, so each arm reaches roughly half along both
            // axes: 22 gives ends near 21.9 across and down.
            var along = Vector2.Normalize(d) * half * 1.41f;
            // The arm turned by a quarter and cut to length 5, which makes each bar 10 thick.
            var across = new Vector2(-along.Y, along.X) / along.Length() * 5f;
            // The two triangles share a diagonal and together fill one bar.
            Triangle(layer, centre - along - across, centre - along + across, centre + along + across, color);
            Triangle(layer, centre - along - across, centre + along + across, centre + along - across, color);
        }
    }
}
