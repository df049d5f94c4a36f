/*
 * Tests the text format for scripted input, first the parser's errors and then playback. A script
 * is parsed, queued on the test backend and delivered as game time reaches each line. The tests
 * advance the engine between those times and read the input state or what PointerWatcher gathered
 * in Update.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Core;

public class InputScriptTests
{
    [Theory]
    [InlineData("abc down 1 2", "line 1")]
    [InlineData("1.0 down 1", "takes X and Y")]
    [InlineData("1.0 press 1 2", "unknown event")]
    [InlineData("1.0 key Nope", "unknown key")]
    [InlineData("# fine\n2 down x 5", "line 2")]
    [InlineData("-1 up 0 0", "line 1")]
    [InlineData("1 key W sideways", "neither down nor up")]
    [InlineData("1 pad Z down", "unknown pad button")]
    [InlineData("1 pad A", "'pad' takes")]
    [InlineData("1 pad axis Wobble 0.5", "unknown pad axis")]
    [InlineData("1 pad axis LeftX 1.5", "from -1 to 1")]
    [InlineData("1 pad 3 down", "unknown pad button")]
    public void Malformed_lines_are_named_in_the_error(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    private sealed class PointerWatcher : Behaviour
    {
        public readonly List<(double, PointerPhase, Vector2)> Seen = new();
        public readonly List<double> Escapes = new();

        protected override void Update()
        {
            var input = GameObject.Engine.Input;
            // The game time of the reading frame is kept with each event, so a test can check
            // delay as well as order.
            foreach (var e in input.PointerEvents) Seen.Add((GameObject.Engine.Clock.GameTime, e.Phase, e.Position));
            if (input.GetKeyDown(Key.Escape)) Escapes.Add(GameObject.Engine.Clock.GameTime);
        }
    }

    [Fact]
    public void Scripted_events_arrive_at_their_game_time_and_a_same_frame_tap_keeps_both_halves()
    {
        using var t = new TestEngine();
        var w = new GameObject("w").AddComponent<PointerWatcher>();
        t.Backend.Enqueue(InputScript.Parse("""
            0.5 down 540 960
            0.5 up 540 960   # a tap within one frame
            1.0 key esc
            1.2 keyup esc
            """));
        t.RunFor(1.5);
        Assert.Equal(2, w.Seen.Count);
        // An event may arrive up to one frame, 1/60 s, after its written time, with a little room
        // for rounding.
        Assert.All(w.Seen, s => Assert.InRange(s.Item1, 0.5 - 1e-9, 0.5 + 1.0 / 60 + 1e-6));
        Assert.Equal(PointerPhase.Down, w.Seen[0].Item2);
        Assert.Equal(PointerPhase.Up, w.Seen[1].Item2);
        // Escape is held for 0.2 s, about 12 frames, yet GetKeyDown is true only in the first.
        Assert.Single(w.Escapes);
        Assert.False(t.Engine.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Held_keys_and_a_virtual_pad_follow_the_script_and_unplugging_lets_go_of_everything()
    {
        using var t = new TestEngine();
        t.Backend.Enqueue(InputScript.Parse("""
            0.2 key W down
            0.2 pad A down
            0.2 pad axis LeftY -0.8
            0.2 pad axis rt 1
            0.6 key W up
            0.6 pad lb down
            0.8 pad disconnect
            """));
        var input = t.Engine.Input;
        t.RunFor(0.1);
        Assert.False(input.PadConnected);
        // This brings game time to about 0.3, between the 0.2 and 0.6 lines; the next run brings
        // it to about 0.7.
        t.RunFor(0.2);
        Assert.True(input.GetKey(Key.W));
        Assert.True(input.PadConnected);
        Assert.True(input.GetPadButton(PadButton.A));
        Assert.Equal(-0.8f, input.GetPadAxis(PadAxis.LeftY), 4);
        Assert.Equal(1f, input.GetPadAxis(PadAxis.RightTrigger), 4);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        t.RunFor(0.4);
        Assert.False(input.GetKey(Key.W));
        Assert.True(input.GetPadButton(PadButton.LeftShoulder));
        var unplugged = false;
        // PadDisconnectedThisFrame has to be read in the frame it is set, so the engine is stepped
        // singly across the 0.8 line.
        while (t.Engine.Clock.GameTime < 0.85)
        {
            t.Engine.RunFrame();
            if (input.PadDisconnectedThisFrame)
            {
                unplugged = true;
                // What was held comes up with the pad, so nothing stays pressed.
                Assert.True(input.GetPadButtonUp(PadButton.A));
            }
        }
        Assert.True(unplugged);
        Assert.False(input.PadConnected);
        Assert.False(input.GetPadButton(PadButton.A));
        Assert.Equal(0f, input.GetPadAxis(PadAxis.LeftY));
        Assert.Equal(0, t.Engine.ExceptionCount);
    }
}
