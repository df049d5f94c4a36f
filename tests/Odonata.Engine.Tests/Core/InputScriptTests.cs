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
        Assert.All(w.Seen, s => Assert.InRange(s.Item1, 0.5 - 1e-9, 0.5 + 1.0 / 60 + 1e-6));
        Assert.Equal(PointerPhase.Down, w.Seen[0].Item2);
        Assert.Equal(PointerPhase.Up, w.Seen[1].Item2);
        Assert.Single(w.Escapes);
        Assert.False(t.Engine.Input.GetKey(Key.Escape));
    }
}
