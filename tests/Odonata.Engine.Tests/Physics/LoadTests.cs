/*
 * Measures time and memory for 500 trigger circles whose transforms are set on each fixed step.
 * After a warm-up it runs a window of 100 frames, writes the timings to the test output and fails
 * on any allocation. Swayer keeps neighbours swinging in and out of contact, and Counter tallies
 * the callbacks to show that the load was real.
 */
using System.Diagnostics;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Xunit.Abstractions;

namespace Odonata.Engine.Tests.Physics;

public class LoadTests
{
    private readonly ITestOutputHelper _out;

    public LoadTests(ITestOutputHelper output) => _out = output;

    /// <summary>Sways its object about a home point by setting the transform every step.</summary>
    private sealed class Swayer : Behaviour
    {
        public Vector2 Home;
        public float Phase;

        protected override void FixedUpdate()
        {
            // Position is computed from the fixed clock and not accumulated, so it cannot drift
            // from Home. The swing is 0.5 either way, once a second.
            var time = GameObject.Engine.Clock.FixedTime;
            var x = 0.5f * MathF.Sin((float)(time * 2 * Math.PI) + Phase);
            Transform.Position = new Vector3(Home.X + x, Home.Y, 0);
        }
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// The totals are static and thus shared by all 500 instances and both theory cases, so
        /// they must be cleared before counting.
        /// </summary>
        public static int Enters;
        public static int Exits;

        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;

        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Theory]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void Five_hundred_sensors_moved_by_their_transforms_cost_little_and_allocate_nothing_per_step(BodyKind kind)
    {
        using var t = new TestEngine(frameSeconds: 0.02); // one fixed step a frame
        for (var i = 0; i < 500; i++)
        {
            // Integer division and remainder lay out a grid of 25 columns and 20 rows; i = 26
            // lands at (1.2, 1.2). At rest, neighbouring circles of radius 0.5 stay 0.2 apart.
            var home = new Vector2(i % 25 * 1.2f, i / 25 * 1.2f);
            var o = Build.Object($"swarm{i}", home, kind);
            Build.Circle(o, 0.5f, trigger: true);
            // Opposite phases make the distance between row neighbours swing from 0.2 to 2.2, and
            // they touch below 1.0. Equal phases would keep them apart for good.
            o.AddComponent(new Swayer { Home = home, Phase = i % 2 == 0 ? 0f : MathF.PI });
            o.AddComponent<Counter>();
        }
        var physics = Build.Physics(t);

        t.RunFrames(150); // warm up: pools, buffers and the jit
        Counter.Enters = Counter.Exits = 0;

        // At 0.02 s a step this is two full swings. The 480 row pairs meet about twice each and
        // both sides count, giving some 1920 enters per window.
        const int steps = 100;
        var stepTicks = 0L;
        var systemMs = 0.0;
        var clock = new Stopwatch();
        var allocated = Allocations.Fewest(() =>
        {
            // Figures of the last window only.
            stepTicks = 0;
            systemMs = 0;
            clock.Restart();
            for (var i = 0; i < steps; i++)
            {
                t.RunFrames(1);
                stepTicks += physics.World.UpdateTime.Ticks;
                systemMs += physics.LastStepMilliseconds;
            }
            clock.Stop();
        });

        // The solver's own timer keeps stopwatch ticks in its TimeSpan.
        var solverMs = stepTicks * 1000.0 / Stopwatch.Frequency / steps;
        _out.WriteLine($"{kind}: {clock.Elapsed.TotalMilliseconds / steps:F3} ms a frame, {systemMs / steps:F3} ms of it in physics, {solverMs:F3} ms in the solver's step; " +
                       $"{allocated / steps} bytes a step; {Counter.Enters} enters and {Counter.Exits} exits in {steps} steps; {physics.TouchingPairCount} pairs touching at the end");
        // Neighbours swing into each other twice a second: contacts come and go throughout.
        Assert.True(Counter.Enters > 1000 && Counter.Exits > 1000, $"{Counter.Enters} enters, {Counter.Exits} exits");
        Assert.Equal(0, allocated);
        t.AssertNoExceptions();
    }
}
