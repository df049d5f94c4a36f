/*
 * Verifies where InputPolled falls in a frame: after the backend's events and before Update reads
 * the input. The handler acts as a second device, and PointerWatch records what a behaviour then
 * sees.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Core;

public class InputPolledTests
{
    private sealed class PointerWatch : Behaviour
    {
        public readonly List<PointerPhase> Seen = new();

        protected override void Update()
        {
            foreach (var e in GameObject.Engine.Input.PointerEvents) Seen.Add(e.Phase);
        }
    }

    [Fact]
    public void A_second_device_adds_its_events_after_the_backends_and_before_the_frame_reads_them()
    {
        using var t = new TestEngine();
        var watch = new GameObject(t, "Watch").AddComponent<PointerWatch>();
        t.Backend.Next(input => input.PushPointer(PointerPhase.Down, new Vector2(10f, 10f)));
        var order = new List<string>();
        t.Engine.InputPolled += input =>
        {
            // The backend's press is already in; this frame's readers have not run yet.
            order.Add(input.PointerHeld ? "after backend" : "before backend");
            // The move is added in the second frame. The press came in the first and is not
            // released, so PointerHeld is true in all three, while each event is seen only once.
            if (order.Count == 2) input.PushPointer(PointerPhase.Move, new Vector2(20f, 20f));
        };
        t.RunFrames(3);
        Assert.Equal(["after backend", "after backend", "after backend"], order);
        Assert.Equal([PointerPhase.Down, PointerPhase.Move], watch.Seen);
        Assert.Equal(new Vector2(20f, 20f), t.Engine.Input.PointerPosition);
    }
}
